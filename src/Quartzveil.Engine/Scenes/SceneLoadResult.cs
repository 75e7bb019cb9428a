namespace Quartzveil.Engine;

/// <param name="Origins">For each component, where the scene file sets it up (file, line, object path).</param>
public sealed record SceneLoadResult(
    IReadOnlyList<SceneObject> Roots,
    IReadOnlyList<SceneError> Errors,
    IReadOnlyDictionary<Component, SceneError> Origins)
{
    /// <summary>
    /// For each sprite and sound file the scene uses (by full path), where it is first used, so a file that
    /// turns out broken when it is opened can be told at the line that names it.
    /// </summary>
    public IReadOnlyDictionary<string, SceneError> AssetUses { get; init; } = new Dictionary<string, SceneError>();

    /// <summary>Where each object is written (for one made by a template, the template and its use are named in the message).</summary>
    public IReadOnlyDictionary<SceneObject, SceneError> ObjectOrigins { get; init; } = new Dictionary<SceneObject, SceneError>();

    /// <summary>Where the scene says its tap areas may be small or overlap.</summary>
    public TapDeclarations Taps { get; init; } = TapDeclarations.None;
}

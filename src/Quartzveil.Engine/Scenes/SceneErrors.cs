namespace Quartzveil.Engine.Scenes;

/// <summary>
/// The mistakes of one scene file, gathered by every part of its loading in the order they are found, so the
/// author reads them top to bottom as one list.
/// </summary>
internal sealed class SceneErrors(string displayName)
{
    private readonly List<SceneError> all = [];

    public IReadOnlyList<SceneError> All => all;

    /// <param name="via">The template use an object comes from, told after the message.</param>
    public void Add(int line, string objectPath, string message, string? via = null) =>
        all.Add(new SceneError(displayName, line, objectPath, via is null ? message : $"{message} ({via})"));

    /// <summary>Where something stands in this file, for what is told later (a component's checks, a broken asset).</summary>
    public SceneError At(int line, string objectPath, string? via) => new(displayName, line, objectPath, via ?? "");
}

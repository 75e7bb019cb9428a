namespace Quartzveil.Engine;

/// <param name="Origins">For each component, where the scene file sets it up (file, line, object path).</param>
public sealed record SceneLoadResult(
    IReadOnlyList<SceneObject> Roots,
    IReadOnlyList<SceneError> Errors,
    IReadOnlyDictionary<Component, SceneError> Origins);

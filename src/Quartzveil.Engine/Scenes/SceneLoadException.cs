namespace Quartzveil.Engine;

/// <summary>A scene could not be built; the game does not start half-loaded.</summary>
public sealed class SceneLoadException(IReadOnlyList<SceneError> errors)
    : Exception(string.Join(Environment.NewLine, errors))
{
    public IReadOnlyList<SceneError> Errors { get; } = errors;
}

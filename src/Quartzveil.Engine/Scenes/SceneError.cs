namespace Quartzveil.Engine;

/// <summary>A mistake in a scene file, with where it stands.</summary>
public sealed record SceneError(string File, int Line, string ObjectPath, string Message)
{
    public override string ToString() =>
        ObjectPath.Length == 0 ? $"{File}:{Line}: {Message}" : $"{File}:{Line}: {ObjectPath}: {Message}";
}

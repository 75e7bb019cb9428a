namespace Quartzveil.Engine.Scenes;

/// <summary>
/// A scene file's YAML as a small tree that remembers lines and can be copied by templates
/// without losing them.
/// </summary>
internal abstract record YNode(int Line);

internal sealed record YScalar(int Line, string? Value) : YNode(Line)
{
    public bool IsNull => Value is null;
}

internal sealed record YSeq(int Line, IReadOnlyList<YNode> Items) : YNode(Line);

internal sealed record YMap(int Line, IReadOnlyList<KeyValuePair<YScalar, YNode>> Entries) : YNode(Line)
{
    public YNode? this[string key] => Entries.FirstOrDefault(e => e.Key.Value == key).Value;
}

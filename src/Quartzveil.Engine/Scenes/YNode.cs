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
    // Asked for every key of every object each time a room is built (a Continue, the solver's reloads): an indexed
    // loop, as a lambda or an enumerator over the entries would be an allocation on every lookup.
    public YNode? this[string key]
    {
        get
        {
            for (var i = 0; i < Entries.Count; i++)
            {
                if (Entries[i].Key.Value == key) return Entries[i].Value;
            }

            return null;
        }
    }
}

namespace Quartzveil.Engine;

/// <summary>What one save file holds. A file from before saves were numbered has generation 0.</summary>
public sealed class SaveContents
{
    public long Generation { get; init; }

    public Dictionary<string, int> Ints { get; } = new(StringComparer.Ordinal);

    public Dictionary<string, string> Strings { get; } = new(StringComparer.Ordinal);
}

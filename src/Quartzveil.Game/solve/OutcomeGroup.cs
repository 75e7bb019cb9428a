namespace Quartzveil.Game;

/// <summary>The remembered outcomes of one tap in one view that read the same keys (and looked at the bar or not), by what those keys held.</summary>
internal sealed class OutcomeGroup(int[] read, bool bar)
{
    public int[] Read { get; } = read;

    public bool Bar { get; } = bar;

    public Dictionary<string, Outcome> ByValues { get; } = new(StringComparer.Ordinal);
}

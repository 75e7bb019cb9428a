using System.Collections.Concurrent;

namespace Quartzveil.Solver;

/// <summary>The remembered outcomes of one tap in one view that read the same keys (and looked at the bar or not), by what those keys held.</summary>
internal sealed class OutcomeGroup
{
    public OutcomeGroup(int[] read, bool bar)
    {
        Read = read;
        Bar = bar;
        ByValues = new ConcurrentDictionary<int[], Outcome>(ValuesComparer.Instance);
        Lookup = ByValues.GetAlternateLookup<ReadOnlySpan<int>>();
    }

    public int[] Read { get; }

    public bool Bar { get; }

    /// <summary>By the values of <see cref="Read"/> in their order, then (when the bar was looked at) the items of the slots by the solver's numbers.</summary>
    public ConcurrentDictionary<int[], Outcome> ByValues { get; }

    public ConcurrentDictionary<int[], Outcome>.AlternateLookup<ReadOnlySpan<int>> Lookup { get; }
}

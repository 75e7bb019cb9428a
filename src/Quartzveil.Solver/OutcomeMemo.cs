using Quartzveil.Game;

namespace Quartzveil.Solver;

/// <summary>
/// The game is deterministic in what it reads: a tap that read the same keys with the same values, with the same
/// bar, in the same view, after the same restore, does the same again. So each tap played is remembered with the
/// keys it read (from the moment its view was shown) and the keys it wrote, and a state that agrees on every key
/// read takes the outcome without playing it; so are the actions a view offered. The audit and the replay hold
/// these outcomes to real play too.
/// </summary>
internal sealed class OutcomeMemo
{
    private readonly Dictionary<string, int> keyIndex = new(StringComparer.Ordinal);
    private readonly Dictionary<int, List<(Observation Seen, List<RoomAction> Actions)>> offered = [];
    // By action number: the views it was played in (one, nearly always) with their outcomes.
    private readonly List<List<(int View, List<OutcomeGroup> Groups)>> outcomes = [];
    private int[] signature = [];

    /// <param name="keys">The progress keys, in the order of a state's values.</param>
    public OutcomeMemo(string[] keys)
    {
        for (var i = 0; i < keys.Length; i++) keyIndex[keys[i]] = i;
    }

    /// <summary>How many taps were played and remembered.</summary>
    public int Plays => outcomes.Sum(l => l.Sum(v => v.Groups.Sum(g => g.ByValues.Count)));

    /// <summary>How many showings of a view were remembered with the actions they offered.</summary>
    public int Shown => offered.Values.Sum(l => l.Count);

    /// <summary>The actions (but the uses of items) of a state whose view showed the same before; null when none did.</summary>
    public List<RoomAction>? Offered(RoomState state) =>
        offered.TryGetValue(state.ViewId, out var seen) && seen.FirstOrDefault(o => Agrees(state, o.Seen)).Actions is { } known ? known : null;

    public void RememberOffered(RoomState state, Watched watched, List<RoomAction> actions)
    {
        if (!offered.TryGetValue(state.ViewId, out var seen)) offered[state.ViewId] = seen = [];
        seen.Add((Observe(state, watched.Reads, watched.Bar), actions.Where(a => a.Kind != RoomActionKind.Use).ToList()));
    }

    // Outcomes of one tap in one view fall into a few groups by the keys they read (a branch reads its own);
    // within a group they are found by the values of those keys, and of the bar when it was looked at.
    public Outcome? Outcome(RoomState state, int action)
    {
        var groups = Groups(state.ViewId, action);
        if (groups is null) return null;
        foreach (var group in groups)
        {
            if (group.Lookup.TryGetValue(Signature(state, group.Read, group.Bar), out var known)) return known;
        }

        return null;
    }

    public void RememberOutcome(RoomState state, int action, Watched watched, RoomState next, int spent)
    {
        while (outcomes.Count <= action) outcomes.Add([]);
        var groups = Groups(state.ViewId, action);
        if (groups is null) outcomes[action].Add((state.ViewId, groups = []));
        var read = Indices(watched.Reads);
        var group = groups.FirstOrDefault(g => g.Bar == watched.Bar && g.Read.SequenceEqual(read));
        if (group is null) groups.Add(group = new OutcomeGroup(read, watched.Bar));
        var written = Indices(watched.Writes).Select(i => (i, next.Values[i])).ToArray();
        group.ByValues[Signature(state, read, watched.Bar).ToArray()] =
            new Outcome(written, watched.Bar ? next.Slots.ToArray() : null, next.View, next.ViewId, spent);
    }

    /// <summary>Whether the outcome changes the state's keys or bar, rather than only its view.</summary>
    public static bool Changes(RoomState state, Outcome outcome)
    {
        foreach (var (i, v) in outcome.Writes)
        {
            if (state.Values[i] != v) return true;
        }

        return outcome.Slots is not null && !outcome.Slots.AsSpan().SequenceEqual(state.Slots);
    }

    /// <summary>The state the outcome leads to from <paramref name="state"/>.</summary>
    public static RoomState Apply(RoomState state, Outcome outcome)
    {
        var values = state.Values.ToArray();
        foreach (var (i, v) in outcome.Writes) values[i] = v;
        return new RoomState(outcome.View, outcome.ViewId, outcome.Slots ?? state.Slots, values);
    }

    private List<OutcomeGroup>? Groups(int view, int action)
    {
        if (action >= outcomes.Count) return null;
        foreach (var (v, groups) in outcomes[action])
        {
            if (v == view) return groups;
        }

        return null;
    }

    private int[] Indices(HashSet<string> names) =>
        names.Select(n => keyIndex.TryGetValue(n, out var i) ? i : -1).Where(i => i >= 0).Order().ToArray();

    // A bar the tap never looked at (no slot asked, nothing given or taken) may hold anything.
    private static bool Agrees(RoomState state, Observation seen)
    {
        foreach (var i in seen.Read)
        {
            if (state.Values[i] != seen.Values[i]) return false;
        }

        if (seen.Slots is null) return true;
        for (var i = 0; i < seen.Slots.Length; i++)
        {
            if (!string.Equals(seen.Slots[i], state.Slots[i], StringComparison.Ordinal)) return false;
        }

        return true;
    }

    private Observation Observe(RoomState state, HashSet<string> reads, bool bar) =>
        new(Indices(reads), state.Values.ToArray(), bar ? state.Slots.ToArray() : null);

    /// <summary>The values of the keys read, then the bar by item numbers when it was looked at; valid until the next call.</summary>
    private ReadOnlySpan<int> Signature(RoomState state, int[] read, bool bar)
    {
        var length = read.Length + (bar ? ItemManager.SlotCount : 0);
        if (signature.Length < length) signature = new int[Math.Max(length, 2 * signature.Length)];
        for (var i = 0; i < read.Length; i++) signature[i] = state.Values[read[i]];
        if (bar) state.SlotIds.AsSpan().CopyTo(signature.AsSpan(read.Length));
        return signature.AsSpan(0, length);
    }
}

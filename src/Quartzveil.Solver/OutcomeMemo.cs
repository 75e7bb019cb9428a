using System.Collections.Concurrent;
using Quartzveil.Game;

namespace Quartzveil.Solver;

/// <summary>
/// The game is deterministic in what it reads: a tap that read the same keys with the same values, with the same
/// bar, in the same view, after the same restore, does the same again. So each tap played is remembered with the
/// keys it read (from the moment its view was shown) and the keys it wrote, and a state that agrees on every key
/// read takes the outcome without playing it; so are the actions a view offered. The audit and the replay hold
/// these outcomes to real play too. Every runtime that plays shares one memo: what one learns, the others take;
/// looking up takes no lock, and what is added is added whole.
/// </summary>
internal sealed class OutcomeMemo
{
    [ThreadStatic]
    private static int[]? signature;

    private readonly Dictionary<string, int> keyIndex = new(StringComparer.Ordinal);
    private readonly Lock gate = new();
    private readonly ConcurrentDictionary<int, (Observation Seen, int[] Actions)[]> offered = new();
    // By action number and view: the outcomes of the action played there, in groups by the keys read.
    private readonly ConcurrentDictionary<(int Action, int View), OutcomeGroup[]> outcomes = new();
    private int plays;
    private int shown;

    /// <param name="keys">The progress keys, in the order of a state's values.</param>
    public OutcomeMemo(string[] keys)
    {
        for (var i = 0; i < keys.Length; i++) keyIndex[keys[i]] = i;
    }

    /// <summary>How many taps were played and remembered.</summary>
    public int Plays => plays;

    /// <summary>How many showings of a view were remembered with the actions they offered.</summary>
    public int Shown => shown;

    /// <summary>The actions (but the uses of items) of a state whose view showed the same before; null when none did.</summary>
    public int[]? Offered(RoomState state)
    {
        if (!offered.TryGetValue(state.ViewId, out var seen)) return null;
        foreach (var (observed, actions) in seen)
        {
            if (Agrees(state, observed)) return actions;
        }

        return null;
    }

    /// <param name="actions">What the view offered, but the uses of items (those follow from the bar).</param>
    public void RememberOffered(RoomState state, Watched watched, int[] actions)
    {
        var entry = (Observe(state, watched.Reads, watched.Bar), actions);
        lock (gate)
        {
            offered[state.ViewId] = offered.TryGetValue(state.ViewId, out var seen) ? [.. seen, entry] : [entry];
            shown++;
        }
    }

    // Outcomes of one tap in one view fall into a few groups by the keys they read (a branch reads its own);
    // within a group they are found by the values of those keys, and of the bar when it was looked at.
    public Outcome? Outcome(RoomState state, int action)
    {
        if (!outcomes.TryGetValue((action, state.ViewId), out var groups)) return null;
        foreach (var group in groups)
        {
            if (group.Lookup.TryGetValue(Signature(state, group.Read, group.Bar), out var known)) return known;
        }

        return null;
    }

    public void RememberOutcome(RoomState state, int action, Watched watched, RoomState next, int spent)
    {
        var read = Indices(watched.Reads);
        var written = Indices(watched.Writes).Select(i => (i, next.Values[i])).ToArray();
        var outcome = new Outcome(written, watched.Bar ? next.Slots.ToArray() : null, next.View, next.ViewId, spent);
        OutcomeGroup group;
        lock (gate)
        {
            var groups = outcomes.GetValueOrDefault((action, state.ViewId), []);
            group = groups.FirstOrDefault(g => g.Bar == watched.Bar && g.Read.SequenceEqual(read)) ?? new OutcomeGroup(read, watched.Bar);
            if (!groups.Contains(group)) outcomes[(action, state.ViewId)] = [.. groups, group];
            plays++;
        }

        group.ByValues[Signature(state, read, watched.Bar).ToArray()] = outcome;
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

    /// <summary>The state the outcome leads to from <paramref name="state"/>, its keys written into <paramref name="values"/>.</summary>
    public static RoomState Apply(RoomState state, Outcome outcome, int[] values)
    {
        state.Values.CopyTo(values, 0);
        foreach (var (i, v) in outcome.Writes) values[i] = v;
        return new RoomState(outcome.View, outcome.ViewId, outcome.Slots ?? state.Slots, values);
    }

    // The places of the progress keys among the names, in order; the dials' keys and others are no progress.
    private int[] Indices(HashSet<string> names)
    {
        var found = new int[names.Count];
        var count = 0;
        foreach (var name in names)
        {
            if (keyIndex.TryGetValue(name, out var i)) found[count++] = i;
        }

        Array.Sort(found, 0, count);
        return count == found.Length ? found : found[..count];
    }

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

    /// <summary>The values of the keys read, then the bar by item numbers when it was looked at; valid on this thread until its next call.</summary>
    private static ReadOnlySpan<int> Signature(RoomState state, int[] read, bool bar)
    {
        var length = read.Length + (bar ? ItemManager.SlotCount : 0);
        if (signature is null || signature.Length < length) signature = new int[Math.Max(length, 2 * (signature?.Length ?? 16))];
        for (var i = 0; i < read.Length; i++) signature[i] = state.Values[read[i]];
        if (bar) state.SlotIds.AsSpan().CopyTo(signature.AsSpan(read.Length));
        return signature.AsSpan(0, length);
    }
}

using Quartzveil.Game;

namespace Quartzveil.Solver;

/// <summary>
/// Whether every item of a state is in exactly one place: in the bar, or at one of the places the scene's
/// components declare. A matter of the keys and the bar alone, so asked of a state without showing it; and of
/// the few keys the places name, so that tens of thousands of progresses that differ elsewhere (a panel's state,
/// a door) are counted once.
/// </summary>
internal sealed class ItemCensus
{
    private readonly string[] keys;
    private readonly string[] dialKeys;
    private readonly Dictionary<string, List<ItemPlace>> places;
    // The keys some place names, by their place in a state's values; what the census found, by their values and the bar.
    private readonly int[] named;
    private readonly Dictionary<int[], string?> found = new(ValuesComparer.Instance);
    // Written anew for each count (the census is asked on one thread only): the table and the key, made once.
    private readonly Dictionary<string, int> data = new(StringComparer.Ordinal);
    private readonly int[] seen;

    public ItemCensus(string[] keys, string[] dialKeys, Dictionary<string, List<ItemPlace>> places)
    {
        this.keys = keys;
        this.dialKeys = dialKeys;
        this.places = places;
        var names = places.Values.SelectMany(l => l).SelectMany(p => p.AlsoKeys.Prepend(p.Key)).ToHashSet(StringComparer.Ordinal);
        named = Enumerable.Range(0, keys.Length).Where(i => names.Contains(keys[i])).ToArray();
        seen = new int[named.Length + ItemManager.SlotCount];
    }

    /// <summary>What is wrong with the state's items or its view; null when nothing is.</summary>
    public string? ProblemIn(RoomState state)
    {
        if (state.View.StartsWith('(')) return "after this the room shows " + state.View.Trim('(', ')');
        if (state.View.Contains("(scene", StringComparison.Ordinal)) return null;
        for (var i = 0; i < named.Length; i++) seen[i] = state.Values[named[i]];
        state.SlotIds.AsSpan().CopyTo(seen.AsSpan(named.Length));
        if (found.TryGetValue(seen, out var known)) return known;
        return found[seen.ToArray()] = Count(state);
    }

    private string? Count(RoomState state)
    {
        for (var i = 0; i < keys.Length; i++) data[keys[i]] = state.Values[i];
        foreach (var dial in dialKeys) data[dial] = 0;
        // The ledger's census, counted in place: only the first item not in one place is told.
        foreach (var item in ItemManager.items.Keys)
        {
            if (!places.TryGetValue(item, out var declared)) continue;
            var count = state.Slots.AsSpan().Contains(item) ? 1 : 0;
            foreach (var place in declared)
            {
                if (place.HoldsIn(data)) count++;
            }

            if (count == 1) continue;
            if (count > 1) return $"{item} is in {count} places at once";
            var own = ItemManager.items[item].idx;
            var taker = own >= 0 && own < state.Slots.Length ? state.Slots[own] : "";
            return taker.Length > 0
                ? $"slot collision: {taker} came into slot {own} while {item} was in it, and {item} is lost"
                : $"{item} is lost: it is nowhere (not in the bar, not in the room, not placed, not used up)";
        }

        return null;
    }
}

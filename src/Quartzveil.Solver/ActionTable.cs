using System.Collections.Concurrent;
using Quartzveil.Game;

namespace Quartzveil.Solver;

/// <summary>
/// Every action met, numbered: the same tap in another state is the same number, so that millions of edges keep
/// a small number each and the memo is looked up by it. Shared by the runtimes that play: reading an action by
/// its number takes no lock, numbering a new one does.
/// </summary>
internal sealed class ActionTable
{
    private readonly Lock gate = new();
    private readonly Dictionary<RoomAction, int> ids = [];
    private (RoomAction Action, bool TakesItems)[] list = new (RoomAction, bool)[64];
    private int count;
    private readonly ConcurrentDictionary<(int Tap, int Slot, int Item), int> uses = new();
    // By the actions a view offered (the array itself), then by the bar in the solver's numbers for items.
    private readonly ConcurrentDictionary<int[], ConcurrentDictionary<int[], int[]>> withItems = new(ReferenceEqualityComparer.Instance);

    public RoomAction this[int id] => Volatile.Read(ref list)[id].Action;

    /// <summary>The number of the action, given when it is new.</summary>
    /// <param name="takesItems">For a tap: whether its object may take an item, so that each item of the bar is tried on it.</param>
    public int Intern(RoomAction action, bool takesItems = false)
    {
        lock (gate)
        {
            if (ids.TryGetValue(action, out var known)) return known;
            if (count == list.Length)
            {
                var grown = new (RoomAction, bool)[2 * count];
                list.CopyTo(grown, 0);
                Volatile.Write(ref list, grown);
            }

            list[count] = (action, takesItems);
            ids[action] = count;
            return count++;
        }
    }

    /// <summary>The actions with every item of the bar tried on each object that may take one, right after its tap.</summary>
    /// <param name="actions">Made once for each showing of a view (the memo gives the same array again), and never written.</param>
    /// <returns>Shared by every state that offers the same actions with the same bar: never to be written.</returns>
    public int[] WithItems(int[] actions, RoomState state)
    {
        var known = Volatile.Read(ref list);
        if (!TakesAny(actions, known) || EmptyBar(state)) return actions;
        // A million states share a few thousand showings and bars: each list is made once.
        var byBar = withItems.GetOrAdd(actions, _ => new ConcurrentDictionary<int[], int[]>(ValuesComparer.Instance));
        var bar = byBar.GetAlternateLookup<ReadOnlySpan<int>>();
        if (bar.TryGetValue(state.SlotIds, out var made)) return made;
        return byBar[state.SlotIds!.ToArray()] = Make(actions, state, known);
    }

    private static bool TakesAny(int[] actions, (RoomAction Action, bool TakesItems)[] known)
    {
        foreach (var a in actions)
        {
            if (known[a].TakesItems) return true;
        }

        return false;
    }

    private static bool EmptyBar(RoomState state)
    {
        foreach (var slot in state.Slots)
        {
            if (slot.Length > 0) return false;
        }

        return true;
    }

    private int[] Make(int[] actions, RoomState state, (RoomAction Action, bool TakesItems)[] known)
    {
        var all = new List<int>(actions.Length * 2);
        foreach (var a in actions)
        {
            all.Add(a);
            if (!known[a].TakesItems) continue;
            for (var i = 0; i < ItemManager.SlotCount; i++)
            {
                if (state.Slots[i].Length == 0) continue;
                var key = (a, i, state.SlotIds![i]);
                if (!uses.TryGetValue(key, out var use))
                {
                    var tap = known[a].Action;
                    uses[key] = use = Intern(new RoomAction(RoomActionKind.Use, tap.Path, state.Slots[i] + " on " + tap.Label, i));
                }

                all.Add(use);
            }
        }

        return all.ToArray();
    }
}

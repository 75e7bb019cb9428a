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
    public int[] WithItems(int[] actions, RoomState state)
    {
        var all = new List<int>(actions.Length * 2);
        var known = Volatile.Read(ref list);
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

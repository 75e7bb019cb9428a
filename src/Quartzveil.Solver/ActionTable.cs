using Quartzveil.Game;

namespace Quartzveil.Solver;

/// <summary>
/// Every action met, numbered: the same tap in another state is the same object, so that millions of edges keep
/// a small number each and the memo is looked up by it.
/// </summary>
internal sealed class ActionTable
{
    private readonly HashSet<RoomAction> pool = [];
    private readonly Dictionary<RoomAction, int> ids = new(ReferenceEqualityComparer.Instance);
    private readonly List<RoomAction> list = [];
    private readonly Dictionary<(int Tap, int Slot, int Item), RoomAction> uses = [];

    public RoomAction this[int id] => list[id];

    /// <summary>The number of an action that <see cref="Intern"/> gave back.</summary>
    public int Id(RoomAction action) => ids[action];

    /// <summary>The action met before that equals this one; this one, numbered, when it is new.</summary>
    public RoomAction Intern(RoomAction action)
    {
        if (pool.TryGetValue(action, out var known)) return known;
        pool.Add(action);
        ids[action] = ids.Count;
        list.Add(action);
        return action;
    }

    /// <summary>
    /// The actions with every item of the bar tried on each object that may take one (as
    /// <paramref name="takesItems"/> says by the object's path), right after its tap.
    /// </summary>
    public List<RoomAction> WithItems(List<RoomAction> actions, RoomState state, Func<string, bool> takesItems)
    {
        var all = new List<RoomAction>(actions.Count * 2);
        foreach (var a in actions)
        {
            all.Add(a);
            if (a.Kind != RoomActionKind.Tap || !takesItems(a.Path)) continue;
            for (var i = 0; i < ItemManager.SlotCount; i++)
            {
                if (state.Slots[i].Length == 0) continue;
                var key = (ids[Intern(a)], i, state.SlotIds![i]);
                if (!uses.TryGetValue(key, out var use)) uses[key] = use = Intern(new RoomAction(RoomActionKind.Use, a.Path, state.Slots[i] + " on " + a.Label, i));
                all.Add(use);
            }
        }

        return all;
    }
}

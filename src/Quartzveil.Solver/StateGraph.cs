namespace Quartzveil.Solver;

/// <summary>
/// Every state met so far, numbered, with the actions that lead out of each, and the search over them. A state
/// is a progress (the keys and the bar) in a view: hundreds of thousands of states share a few thousand
/// progresses, so a progress is numbered once and its states are found by view. States wait to be explored in
/// the order of their progresses, so that the runtime stays in one progress as long as it can.
/// </summary>
internal sealed class StateGraph
{
    private readonly List<RoomState> states = [];
    // By progress, then view: the state's number plus one, 0 where none is known yet.
    private readonly List<int[]> index = [];
    private readonly Dictionary<RoomState, RoomState> progresses = new(ProgressComparer.Instance);
    private readonly List<Edge[]> edges = [];
    private readonly Dictionary<int, string> faulted = [];
    private readonly List<Queue<int>> pending = [];
    private readonly Queue<int> pendingOrder = new();

    // Views and items by number, so that states and the memo are looked up by small values rather than names.
    private readonly Dictionary<string, int> viewIds = new(StringComparer.Ordinal);
    private readonly List<string> viewNames = [];
    private readonly Dictionary<string, int> itemIds = new(StringComparer.Ordinal);

    public RoomState this[int id] => states[id];

    public int Count => states.Count;

    public int Progresses => progresses.Count;

    public int Transitions => edges.Sum(e => e.Length);

    /// <summary>The states found faulty, with what is wrong: nothing is explored beyond them.</summary>
    public IReadOnlyDictionary<int, string> Faulted => faulted;

    public IEnumerable<RoomState> States => states;

    public static bool IsEnding(RoomState state) => state.View.StartsWith(RoomSolver.EndingGroup + "/", StringComparison.Ordinal);

    /// <summary>The number of the state, which is added (and waits to be explored) when it is new.</summary>
    public int Add(RoomState state) => Add(state.ViewId, state.ProgressId >= 0 ? state : Canonical(state));

    /// <summary>The number of the state of <paramref name="progress"/> in <paramref name="view"/>, added when it is new.</summary>
    public int Add(int view, RoomState progress)
    {
        var byView = index[progress.ProgressId];
        if (view < byView.Length && byView[view] > 0) return byView[view] - 1;
        if (view >= byView.Length)
        {
            Array.Resize(ref byView, viewNames.Count);
            index[progress.ProgressId] = byView;
        }

        var state = progress.ViewId == view ? progress : progress.At(viewNames[view], view);
        var id = states.Count;
        states.Add(state);
        edges.Add([]);
        byView[view] = id + 1;
        if (!IsEnding(state))
        {
            var queue = pending[state.ProgressId];
            // A progress whose queue ran empty has left the order: it comes back with its next state.
            if (queue.Count == 0) pendingOrder.Enqueue(state.ProgressId);
            queue.Enqueue(id);
        }

        return id;
    }

    /// <summary>The state of the progress first met like this one, numbered; this one when it is new.</summary>
    private RoomState Canonical(RoomState state)
    {
        if (progresses.TryGetValue(state, out var known))
        {
            state.ProgressId = known.ProgressId;
            state.SlotIds = known.SlotIds;
            return known;
        }

        state.ProgressId = progresses.Count;
        state.SlotIds = state.Slots.Select(ItemId).ToArray();
        progresses[state] = state;
        pending.Add(new Queue<int>());
        index.Add(new int[viewNames.Count]);
        return state;
    }

    // States of the progress the runtime holds now come first: they are restored by moving between views,
    // every other one by loading the room again.
    public int? TakeNext(RoomState? live)
    {
        if (live is not null && ProgressOf(live) is { } here && pending[here].Count > 0) return pending[here].Dequeue();
        while (pendingOrder.Count > 0)
        {
            var progress = pendingOrder.Peek();
            if (pending[progress].Count > 0) return pending[progress].Dequeue();
            pendingOrder.Dequeue();
        }

        return null;
    }

    private int? ProgressOf(RoomState state)
    {
        if (state.ProgressId >= 0) return state.ProgressId;
        return progresses.TryGetValue(state, out var known) ? state.ProgressId = known.ProgressId : null;
    }

    public int ViewId(string view)
    {
        if (viewIds.TryGetValue(view, out var id)) return id;
        viewIds[view] = id = viewNames.Count;
        viewNames.Add(view);
        return id;
    }

    private int ItemId(string item)
    {
        if (!itemIds.TryGetValue(item, out var id)) itemIds[item] = id = itemIds.Count;
        return id;
    }

    public Edge[] EdgesOf(int id) => edges[id];

    public void SetEdges(int id, Edge[] leaving) => edges[id] = leaving;

    public void Fault(int id, string message)
    {
        faulted.TryAdd(id, message);
        // Nothing is explored beyond a fault: what follows from a broken state proves nothing.
        var progress = states[id].ProgressId;
        if (progress >= 0 && pending[progress].Contains(id)) pending[progress] = new Queue<int>(pending[progress].Where(q => q != id));
    }

    // ------------------------------------------------------------------------------------------- the search

    /// <summary>Fewest actions from the start to every state, by the action's number: for the paths the faults are reported with.</summary>
    public (int[] Parent, int[] Action) Paths(int start)
    {
        var parent = Enumerable.Repeat(-1, states.Count).ToArray();
        var action = new int[states.Count];
        parent[start] = start;
        var queue = new Queue<int>([start]);
        while (queue.Count > 0)
        {
            var s = queue.Dequeue();
            foreach (var (to, a, _) in edges[s])
            {
                if (parent[to] >= 0) continue;
                parent[to] = s;
                action[to] = a;
                queue.Enqueue(to);
            }
        }

        return (parent, action);
    }

    public static int Depth(int[] parent, int id)
    {
        var depth = 0;
        for (var s = id; s >= 0 && parent[s] != s; s = parent[s]) depth++;
        return depth;
    }

    /// <summary>The way to <paramref name="id"/> that <see cref="Paths"/> found: each step's state and action.</summary>
    public static List<(int From, int Action)> PathTo(int[] parent, int[] action, int id)
    {
        var path = new List<(int, int)>();
        for (var s = id; s >= 0 && parent[s] != s; s = parent[s]) path.Add((parent[s], action[s]));
        path.Reverse();
        return path;
    }

    /// <summary>The fewest taps from the start to the ending (a panel's answer counts every tap it takes).</summary>
    public (List<(int From, int Action)> Path, int Taps) Shortest(int start)
    {
        var distance = Enumerable.Repeat(int.MaxValue, states.Count).ToArray();
        var via = new (int From, int Action)[states.Count];
        var queue = new PriorityQueue<int, int>();
        distance[start] = 0;
        queue.Enqueue(start, 0);
        var end = -1;
        while (queue.TryDequeue(out var s, out var d))
        {
            if (d > distance[s]) continue;
            if (IsEnding(states[s]))
            {
                end = s;
                break;
            }

            if (faulted.ContainsKey(s)) continue;
            foreach (var (to, a, cost) in edges[s])
            {
                if (d + cost >= distance[to]) continue;
                distance[to] = d + cost;
                via[to] = (s, a);
                queue.Enqueue(to, d + cost);
            }
        }

        var path = new List<(int, int)>();
        if (end < 0) return (path, 0);
        for (var s = end; s != start; s = via[s].From) path.Add(via[s]);
        path.Reverse();
        return (path, distance[end]);
    }

    /// <summary>The states from which no way leads to the ending, and the one of them nearest to the start.</summary>
    public (int Count, int Nearest)? DeadEnd(int[] parent)
    {
        // Who leads into each state, all in one array: those of state s from first[s] to first[s + 1].
        var first = new int[states.Count + 1];
        for (var s = 0; s < states.Count; s++)
        {
            foreach (var (to, _, _) in edges[s]) first[to + 1]++;
        }

        for (var s = 0; s < states.Count; s++) first[s + 1] += first[s];
        var incoming = new int[first[states.Count]];
        var filled = first[..^1];
        for (var s = 0; s < states.Count; s++)
        {
            foreach (var (to, _, _) in edges[s]) incoming[filled[to]++] = s;
        }

        var reaches = new bool[states.Count];
        var queue = new Queue<int>();
        for (var s = 0; s < states.Count; s++)
        {
            if (!IsEnding(states[s])) continue;
            reaches[s] = true;
            queue.Enqueue(s);
        }

        while (queue.Count > 0)
        {
            var to = queue.Dequeue();
            foreach (var from in incoming.AsSpan(first[to], first[to + 1] - first[to]))
            {
                if (reaches[from] || faulted.ContainsKey(from)) continue;
                reaches[from] = true;
                queue.Enqueue(from);
            }
        }

        var dead = Enumerable.Range(0, states.Count).Where(s => !reaches[s] && !faulted.ContainsKey(s) && parent[s] >= 0).ToList();
        return dead.Count == 0 ? null : (dead.Count, dead.MinBy(s => Depth(parent, s)));
    }
}

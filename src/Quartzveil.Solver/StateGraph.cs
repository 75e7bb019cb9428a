using System.Runtime.InteropServices;

namespace Quartzveil.Solver;

/// <summary>
/// Every state met so far, numbered in the order a breadth-first search meets them, with the actions that lead
/// out of each, and the searches over them. A state is a progress (the keys and the bar) in a view: a million
/// states share a few tens of thousands of progresses, so a progress is numbered once and a state is two numbers,
/// its progress and its view. The states and the edges are kept in flat arrays of numbers, so that the collector
/// never walks millions of objects.
/// </summary>
internal sealed class StateGraph
{
    // Edges are kept in blocks that are never copied or given back: millions of them, grown by doubling one
    // array, would feed the large object heap and set off full collections.
    private const int BlockBits = 16;
    private const int BlockSize = 1 << BlockBits;

    // By state: its progress and its view; where its edges begin (block and place in it), and how many.
    private readonly List<int> stateProgress = [];
    private readonly List<int> stateView = [];
    private readonly List<int> edgeFirst = [];
    private readonly List<int> edgeCount = [];
    private readonly List<Edge[]> edgeBlocks = [];
    private int blockUsed = BlockSize;
    private int transitions;

    // By progress, then view: the state's number plus one, 0 where none is known yet.
    private readonly List<int[]> index = [];
    private readonly List<RoomState> progressList = [];
    private readonly Dictionary<RoomState, RoomState> progresses = new(ProgressComparer.Instance);
    private readonly Dictionary<int, string> faulted = [];

    // Views by number, so that states and the memo are looked up by small values rather than names. The
    // runtimes that play read their views on threads of their own: the numbering is shared under a lock.
    private readonly Lock viewGate = new();
    private readonly Dictionary<string, int> viewIds = new(StringComparer.Ordinal);
    private readonly List<string> viewNames = [];
    private readonly List<bool> endingViews = [];
    // Asked for every edge as it is numbered: by number, without the names' lock.
    private readonly List<bool> noOneViews = [];
    private readonly Dictionary<string, int> itemIds = new(StringComparer.Ordinal);

    /// <summary>The state as the solver tells states apart: made anew from its progress and view on each call.</summary>
    public RoomState this[int id]
    {
        get
        {
            var progress = progressList[stateProgress[id]];
            var view = stateView[id];
            return progress.ViewId == view ? progress : progress.At(ViewName(view), view);
        }
    }

    public int Count => stateProgress.Count;

    public int Progresses => progresses.Count;

    public int Transitions => transitions;

    /// <summary>The states found faulty, with what is wrong: nothing is explored beyond them.</summary>
    public IReadOnlyDictionary<int, string> Faulted => faulted;

    public static bool IsEnding(RoomState state) => IsEnding(state.View);

    private static bool IsEnding(string view) => view.StartsWith(RoomSolver.EndingGroup + "/", StringComparison.Ordinal);

    /// <summary>Whether the state is one of the ending's: reaching it is the escape, and nothing is explored beyond.</summary>
    public bool IsEnding(int id) => endingViews[stateView[id]];

    /// <summary>Whether the state shows no one view of the room: several views at once, none, or another scene.</summary>
    public bool ShowsNoOneView(int id) => noOneViews[stateView[id]];

    /// <summary>The progress of the state, by number.</summary>
    public int ProgressOf(int id) => stateProgress[id];

    /// <summary>Every view some state shows.</summary>
    public HashSet<string> ViewsShown()
    {
        var shown = new bool[viewNames.Count];
        foreach (var view in CollectionsMarshal.AsSpan(stateView)) shown[view] = true;
        return Enumerable.Range(0, shown.Length).Where(v => shown[v]).Select(ViewName).ToHashSet(StringComparer.Ordinal);
    }

    /// <summary>The number of the state, which is added when it is new (states are numbered as they come).</summary>
    public int Add(RoomState state) => Add(state.ViewId, state.ProgressId >= 0 ? state : Canonical(state));

    /// <summary>The number of the state of <paramref name="progress"/> in <paramref name="view"/>, added when it is new.</summary>
    public int Add(int view, RoomState progress)
    {
        var byView = index[progress.ProgressId];
        if (view < byView.Length && byView[view] > 0) return byView[view] - 1;
        if (view >= byView.Length)
        {
            lock (viewGate) Array.Resize(ref byView, viewNames.Count);
            index[progress.ProgressId] = byView;
        }

        var id = stateProgress.Count;
        stateProgress.Add(progress.ProgressId);
        stateView.Add(view);
        edgeFirst.Add(0);
        edgeCount.Add(0);
        byView[view] = id + 1;
        return id;
    }

    /// <summary>The numbered progress of the state, or null when it is new. Safe beside other readers while nothing is added.</summary>
    public RoomState? Numbered(RoomState state) => progresses.GetValueOrDefault(state);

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
        progressList.Add(state);
        lock (viewGate) index.Add(new int[viewNames.Count]);
        return state;
    }

    public int ViewId(string view)
    {
        lock (viewGate)
        {
            if (viewIds.TryGetValue(view, out var id)) return id;
            viewIds[view] = id = viewNames.Count;
            viewNames.Add(view);
            endingViews.Add(IsEnding(view));
            noOneViews.Add(view.StartsWith('('));
            return id;
        }
    }

    private string ViewName(int view)
    {
        lock (viewGate) return viewNames[view];
    }

    private int ItemId(string item)
    {
        if (!itemIds.TryGetValue(item, out var id)) itemIds[item] = id = itemIds.Count;
        return id;
    }

    public ReadOnlySpan<Edge> EdgesOf(int id)
    {
        var first = edgeFirst[id];
        return edgeBlocks.Count == 0 ? [] : edgeBlocks[first >> BlockBits].AsSpan(first & (BlockSize - 1), edgeCount[id]);
    }

    /// <summary>The actions that lead out of the state, in the order its view offers them. Set once a state.</summary>
    public void SetEdges(int id, ReadOnlySpan<Edge> leaving)
    {
        if (leaving.IsEmpty) return;
        // A state's edges lie in one block: one that does not fit in what is left starts the next.
        if (blockUsed + leaving.Length > BlockSize)
        {
            edgeBlocks.Add(new Edge[Math.Max(BlockSize, leaving.Length)]);
            blockUsed = 0;
        }

        leaving.CopyTo(edgeBlocks[^1].AsSpan(blockUsed));
        edgeFirst[id] = ((edgeBlocks.Count - 1) << BlockBits) + blockUsed;
        edgeCount[id] = leaving.Length;
        blockUsed += leaving.Length;
        transitions += leaving.Length;
    }

    /// <summary>Marks the state faulty with what is wrong; the first fault found for a state is the one kept.</summary>
    public void Fault(int id, string message) => faulted.TryAdd(id, message);

    // ------------------------------------------------------------------------------------------- the search

    /// <summary>Fewest actions from the start to every state, by the action's number: for the paths the faults are reported with.</summary>
    public (int[] Parent, int[] Action) Paths(int start)
    {
        var parent = new int[Count];
        Array.Fill(parent, -1);
        var action = new int[Count];
        parent[start] = start;
        var queue = new Queue<int>([start]);
        while (queue.Count > 0)
        {
            var s = queue.Dequeue();
            foreach (var (to, a, _) in EdgesOf(s))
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

    /// <summary>
    /// The fewest taps from the start to the ending (a panel's answer counts every tap it takes). Of equal ways
    /// the one found is a matter of the edges' order alone (the actions as the view offers them), not of how the
    /// states are numbered: the queue compares distances only.
    /// </summary>
    public (List<(int From, int Action)> Path, int Taps) Shortest(int start)
    {
        var distance = new int[Count];
        Array.Fill(distance, int.MaxValue);
        var via = new (int From, int Action)[Count];
        var queue = new PriorityQueue<int, int>();
        distance[start] = 0;
        queue.Enqueue(start, 0);
        var end = -1;
        while (queue.TryDequeue(out var s, out var d))
        {
            if (d > distance[s]) continue;
            if (IsEnding(s))
            {
                end = s;
                break;
            }

            if (faulted.ContainsKey(s)) continue;
            foreach (var (to, a, cost) in EdgesOf(s))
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
        var count = Count;
        // Who leads into each state, all in one array: those of state s from first[s] to first[s + 1].
        var first = new int[count + 1];
        for (var s = 0; s < count; s++)
        {
            foreach (var (to, _, _) in EdgesOf(s)) first[to + 1]++;
        }

        for (var s = 0; s < count; s++) first[s + 1] += first[s];
        var incoming = new int[first[count]];
        var filled = first[..^1];
        for (var s = 0; s < count; s++)
        {
            foreach (var (to, _, _) in EdgesOf(s)) incoming[filled[to]++] = s;
        }

        var reaches = new bool[count];
        var queue = new Queue<int>();
        for (var s = 0; s < count; s++)
        {
            if (!IsEnding(s)) continue;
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

        var dead = Enumerable.Range(0, count).Where(s => !reaches[s] && !faulted.ContainsKey(s) && parent[s] >= 0).ToList();
        return dead.Count == 0 ? null : (dead.Count, dead.MinBy(s => Depth(parent, s)));
    }
}

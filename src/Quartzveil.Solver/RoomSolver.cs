using System.Diagnostics;
using Quartzveil.Engine;

namespace Quartzveil.Solver;

/// <summary>
/// Proves a room fair by playing it: every state a player can reach, breadth of choice and all, in the real
/// components of headless runtimes. A state is restored, one action is played through taps (a panel's answer
/// as one action), the frames run until nothing is under way, and the state that results is read back. Then it
/// tells whether the ending can be reached from every state, whether an item was ever lost or pushed out of its
/// slot, the fewest taps to the ending and the views no play shows.
/// </summary>
/// <remarks>
/// The search goes breadth first, level by level. The states met last are explored all at once, each by
/// whichever runtime is free (one runtime to a thread, all sharing the memo of outcomes); then what each leads
/// to is numbered, in the order of the states and of their actions, on the calling thread alone. So the states'
/// numbers, the graph and everything found in it come out the same however the work fell to the threads.
/// </remarks>
public sealed class RoomSolver : IDisposable
{
    public const string Room = "main";

    /// <summary>The group of views that end the room: reaching one is the escape.</summary>
    public const string EndingGroup = "ed";

    // One explored state in so many is played again from a real Continue: the cheap restore is held to it.
    private const int AuditEvery = 25_000;

    // States a runtime takes at a time: enough to stay in one progress a while, few enough to share a level out.
    private const int Batch = 32;

    private readonly StateGraph graph = new();
    private readonly ActionTable actions = new();
    private readonly SolveCrew crew;
    private readonly OutcomeMemo memo;
    private readonly ItemCensus census;
    private readonly StateWords words;
    // The keys of a state an outcome leads to, written on each thread before they are looked up.
    [ThreadStatic]
    private static int[]? scratch;
    // Where the states a thread explores keep their leads, from its share of one level until the level is numbered.
    [ThreadStatic]
    private static LeadBlocks? leadBlocks;

    // The level being explored and what was found of it, kept from level to level: the largest levels hold
    // hundreds of thousands of states, and arrays of that size made anew for each would feed the large object heap.
    private readonly List<int> level = [];
    private readonly List<RoomState> levelStates = [];
    private Explored[] found = [];
    private int[] order = [];
    private int[] orderKeys = [];
    private readonly List<Edge> outgoing = [];

    private readonly List<AuditedState> audited = [];
    // Audit steps waiting for the crew's next round: which audited state, which step.
    private readonly List<(AuditedState State, int Step)> auditSteps = [];
    private int explored;
    private int auditEvery = AuditEvery;
    private int atMost = int.MaxValue;

    private RoomSolver(string contentDir, int runtimes)
    {
        crew = new SolveCrew(runtimes, () => new RoomDriver(contentDir, new TapWatch(), graph));
        var driver = crew.Own;
        memo = new OutcomeMemo(driver.Keys);
        census = new ItemCensus(driver.Keys, driver.DialKeys, driver.Places);
        words = new StateWords(driver.Keys, graph);
    }

    /// <summary>Explores the room of <paramref name="contentDir"/> from a new game.</summary>
    /// <exception cref="SceneLoadException">The room does not load.</exception>
    public static SolveReport Solve(string contentDir) => Solve(contentDir, AuditEvery, int.MaxValue);

    /// <summary>For tests: every <paramref name="auditEvery"/>-th state held against a Continue, and no more than <paramref name="atMost"/> states explored.</summary>
    internal static SolveReport Solve(string contentDir, int auditEvery, int atMost, int runtimes = 0)
    {
        var clock = Stopwatch.StartNew();
        // A runtime to a core, up to a dozen: past that the levels are too small to keep more of them busy.
        using var solver = new RoomSolver(contentDir, runtimes > 0 ? runtimes : Math.Clamp(Environment.ProcessorCount, 1, 12))
        {
            auditEvery = auditEvery,
            atMost = atMost,
        };
        return solver.Explore(clock);
    }

    public void Dispose() => crew.Dispose();

    private SolveReport Explore(Stopwatch clock)
    {
        var start = graph.Add(crew.Own.Read());
        for (var first = 0; first < graph.Count && explored < atMost;)
        {
            level.Clear();
            levelStates.Clear();
            for (var id = first; id < graph.Count; id++)
            {
                if (!Explorable(id)) continue;
                level.Add(id);
                levelStates.Add(graph[id]);
            }

            first = graph.Count;
            Play();
            Number();
            if (Environment.GetEnvironmentVariable("QUARTZVEIL_SOLVE_PROGRESS") is not null)
                Console.Error.WriteLine($"solve: {clock.Elapsed.TotalSeconds:0.0}s {explored} explored, {graph.Count} states, {graph.Progresses} progresses, {crew.All.Sum(d => d.Reloads)} reloads, {memo.Plays} plays, {memo.Shown} shown, {GC.GetTotalMemory(false) >> 20} MB, gc {GC.GetTotalPauseDuration().TotalSeconds:0.0}s {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)}, {GC.GetTotalAllocatedBytes() >> 20} MB allocated");
        }

        // The audits of the last level's states, and what every audit found, in the order of the states.
        levelStates.Clear();
        Play();
        foreach (var audit in audited)
        {
            if (audit.Fault is { } fault) graph.Fault(audit.Id, fault);
        }

        if (atMost == int.MaxValue && Enumerable.Range(0, graph.Count).Count(s => !graph.IsEnding(s)) - graph.Faulted.Count > explored)
            throw new InvalidOperationException($"the solver left states unexplored ({explored} explored of {graph.Count})");
        return new SolveFindings(graph, actions, crew, words).Report(start, clock);
    }

    // Nothing is explored beyond the ending, nor beyond a fault: what follows from a broken state proves nothing.
    private bool Explorable(int id) => !graph.IsEnding(id) && !graph.Faulted.ContainsKey(id);

    /// <summary>
    /// Every state of the level explored by the crew, each by one runtime: what it offers and where each action
    /// leads. The audit steps waiting go first: each loads the room again and takes longest.
    /// </summary>
    private void Play()
    {
        var count = levelStates.Count;
        if (found.Length < count) (found, order, orderKeys) = (new Explored[count], new int[count], new int[count]);
        // By progress, so that a runtime moves between views of one progress rather than writing the keys anew.
        for (var i = 0; i < count; i++) (order[i], orderKeys[i]) = (i, levelStates[i].ProgressId);
        orderKeys.AsSpan(0, count).Sort(order.AsSpan(0, count));
        var steps = auditSteps.ToArray();
        auditSteps.Clear();
        var work = steps.Length + (count + Batch - 1) / Batch;
        var taken = -1;
        crew.Run(driver =>
        {
            var blocks = leadBlocks ??= new LeadBlocks();
            blocks.Reset();
            for (var n = Interlocked.Increment(ref taken); n < work; n = Interlocked.Increment(ref taken))
            {
                if (n < steps.Length)
                {
                    var (audit, step) = steps[n];
                    audit.Found[step + 1] = Audit(driver, audit, step);
                    continue;
                }

                var batch = (n - steps.Length) * Batch;
                foreach (var i in order.AsSpan(batch, Math.Min(Batch, count - batch))) found[i] = ExploreOne(driver, levelStates[i], blocks);
            }
        });
    }

    /// <summary>What the state offers and where each action leads: taken from the memo where it can be, else played.</summary>
    private Explored ExploreOne(RoomDriver driver, RoomState state, LeadBlocks blocks)
    {
        var shown = memo.Offered(state);
        if (shown is null)
        {
            driver.Watch.Start();
            if (Restore(driver, state) is { } fault)
            {
                driver.Watch.Stop();
                return new Explored(null, [], fault);
            }

            shown = Offer(driver, state);
            memo.RememberOffered(state, driver.Watch.Stop(), shown);
        }

        var offered = actions.WithItems(shown, state);
        var leads = blocks.Take(offered.Length);
        for (var i = 0; i < offered.Length; i++)
        {
            if (memo.Outcome(state, offered[i]) is { } known)
            {
                // Most taps only move between views: the progress stays the one already numbered.
                leads[i] = new Lead(known.ViewId, OutcomeMemo.Changes(state, known) ? Reached(state, known) : null, known.Taps);
                continue;
            }

            driver.Watch.Start();
            if (Restore(driver, state) is { } fault)
            {
                driver.Watch.Stop();
                return new Explored(offered, leads[..i], fault);
            }

            var (next, spent) = driver.Play(actions[offered[i]]);
            memo.RememberOutcome(state, offered[i], driver.Watch.Stop(), next, spent);
            leads[i] = new Lead(next.ViewId, next, spent);
        }

        return new Explored(offered, leads, null);
    }

    /// <summary>
    /// The progress an outcome leads to: the numbered one where it is known, found without a copy of the keys
    /// (millions of edges lead into a few tens of thousands of progresses); a state of its own where it is new.
    /// </summary>
    private RoomState Reached(RoomState state, Outcome outcome)
    {
        if (scratch is null || scratch.Length != state.Values.Length) scratch = new int[state.Values.Length];
        var probe = OutcomeMemo.Apply(state, outcome, scratch);
        return graph.Numbered(probe) ?? new RoomState(probe.View, probe.ViewId, probe.Slots, scratch.ToArray());
    }

    /// <summary>What the level's states lead to, numbered in their order and their actions' order: the graph does not depend on which runtime played what.</summary>
    private void Number()
    {
        for (var i = 0; i < level.Count && explored < atMost; i++)
        {
            var (id, (offered, leads, fault)) = (level[i], found[i]);
            if (fault is not null) graph.Fault(id, fault);
            if (offered is null) continue;
            var from = levelStates[i];
            outgoing.Clear();
            for (var k = 0; k < leads.Count; k++)
            {
                var (view, progress, taps) = leads[k];
                var progressesBefore = graph.Progresses;
                var to = progress is null ? graph.Add(view, from) : progress.ProgressId >= 0 ? graph.Add(view, progress) : graph.Add(progress);
                outgoing.Add(new Edge(to, offered[k], taps));
                // Where the items are is a matter of the keys and the bar alone: asked once for each new progress.
                if ((graph.Progresses > progressesBefore || graph.ShowsNoOneView(to)) && census.ProblemIn(graph[to]) is { } problem) graph.Fault(to, problem);
            }

            graph.SetEdges(id, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(outgoing));
            if (++explored % auditEvery == 0) Audit(id);
        }

        // What the level found is let go with it.
        Array.Clear(found, 0, level.Count);
    }

    /// <summary>Every action the state's view offers (but the uses of items), by number.</summary>
    private int[] Offer(RoomDriver driver, RoomState state) =>
        driver.Actions(state).Select(a => actions.Intern(a, a.Kind == RoomActionKind.Tap && driver.TakesItems(a.Path))).ToArray();

    /// <summary>The runtime put into the state; one that does not come back is a fault rather than a guess.</summary>
    private string? Restore(RoomDriver driver, RoomState state)
    {
        var found = driver.Restore(state);
        return found.Is(state) ? null : "the state does not come back when restored: " + words.Difference(state, found);
    }

    private void Audit(int id)
    {
        var edges = graph.EdgesOf(id).ToArray();
        var audit = new AuditedState(id, graph[id], edges, edges.Select(e => graph[e.To]).ToArray());
        audited.Add(audit);
        for (var step = -1; step < edges.Length; step++) auditSteps.Add((audit, step));
    }

    /// <summary>
    /// One step of holding a state to a Continue: the room loaded again over it, then either the actions it offers
    /// (step −1) or where one action leads. The actions must be the ones the cheap restore offered, each leading
    /// where it led after it; any difference is a fault of the solver's restore, and the states it found prove
    /// nothing until it is mended.
    /// </summary>
    private string? Audit(RoomDriver driver, AuditedState audit, int step)
    {
        var (state, edges) = (audit.State, audit.Edges);
        var found = driver.Continue(state);
        if (!found.Is(state)) return "a Continue does not bring this state back: " + words.Difference(state, found);
        if (step < 0)
        {
            var offered = edges.Select(e => actions[e.Action].Label).ToList();
            var again = actions.WithItems(Offer(driver, state), state).Select(a => actions[a].Label).ToList();
            return again.SequenceEqual(offered)
                ? null
                : "restored without loading the room, the state offers other taps than after a Continue: "
                    + string.Join(", ", offered.Except(again).Select(l => "+" + l).Concat(again.Except(offered).Select(l => "-" + l)));
        }

        var (after, _) = driver.Play(actions[edges[step].Action]);
        return after.Is(audit.Targets[step])
            ? null
            : $"after \"{actions[edges[step].Action].Label}\" a Continue leads elsewhere than the solver's restore: " + words.Difference(audit.Targets[step], after);
    }
}

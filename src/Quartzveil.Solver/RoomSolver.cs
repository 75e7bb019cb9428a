using System.Diagnostics;
using Quartzveil.Engine;

namespace Quartzveil.Solver;

/// <summary>
/// Proves a room fair by playing it: every state a player can reach, breadth of choice and all, in the real
/// components of one headless runtime. A state is restored, one action is played through taps (a panel's answer
/// as one action), the frames run until nothing is under way, and the state that results is read back. Then it
/// tells whether the ending can be reached from every state, whether an item was ever lost or pushed out of its
/// slot, the fewest taps to the ending and the views no play shows.
/// </summary>
public sealed class RoomSolver : IDisposable
{
    public const string Room = "main";

    /// <summary>The group of views that end the room: reaching one is the escape.</summary>
    public const string EndingGroup = "ed";

    // One explored state in so many is played again from a real Continue: the cheap restore is held to it.
    private const int AuditEvery = 25_000;

    private readonly TapWatch watch = new();
    private readonly StateGraph graph = new();
    private readonly ActionTable actions = new();
    private readonly RoomDriver driver;
    private readonly OutcomeMemo memo;
    private readonly ItemCensus census;
    private readonly StateWords words;
    private readonly List<Edge> outgoing = [];
    private readonly Func<string, bool> takesItems;
    private int explored;
    private int auditEvery = AuditEvery;
    private int atMost = int.MaxValue;
    private int hits;

    private RoomSolver(string contentDir)
    {
        driver = new RoomDriver(contentDir, watch, graph);
        memo = new OutcomeMemo(driver.Keys);
        census = new ItemCensus(driver.Keys, driver.DialKeys, driver.Places);
        words = new StateWords(driver.Keys, graph);
        takesItems = driver.TakesItems;
    }

    /// <summary>Explores the room of <paramref name="contentDir"/> from a new game.</summary>
    /// <exception cref="SceneLoadException">The room does not load.</exception>
    public static SolveReport Solve(string contentDir) => Solve(contentDir, AuditEvery, int.MaxValue);

    /// <summary>For tests: every <paramref name="auditEvery"/>-th state held against a Continue, and no more than <paramref name="atMost"/> states explored.</summary>
    internal static SolveReport Solve(string contentDir, int auditEvery, int atMost)
    {
        var clock = Stopwatch.StartNew();
        using var solver = new RoomSolver(contentDir) { auditEvery = auditEvery, atMost = atMost };
        return solver.Explore(clock);
    }

    public void Dispose() => driver.Dispose();

    private SolveReport Explore(Stopwatch clock)
    {
        var start = graph.Add(driver.Read());
        while (graph.TakeNext(driver.Live) is { } id)
        {
            var state = graph[id];
            var offered = memo.Offered(state) is { } known ? WithItems(known, state) : null;
            if (offered is null)
            {
                watch.Start();
                if (!Restore(state, id))
                {
                    watch.Stop();
                    continue;
                }

                offered = Offer(state).Select(actions.Intern).ToList();
                memo.RememberOffered(state, watch.Stop(), offered);
            }

            Follow(state, id, offered);
            if (++explored % auditEvery == 0) Audit(state, id, offered);
            if (explored >= atMost) break;
            if (explored % 20000 == 0 && Environment.GetEnvironmentVariable("QUARTZVEIL_SOLVE_PROGRESS") is not null)
                Console.Error.WriteLine($"solve: {clock.Elapsed.TotalSeconds:0}s {explored} explored, {graph.Count} states, {graph.Progresses} progresses, {driver.Reloads} reloads, {hits} hits, {memo.Plays} plays, {memo.Shown} shown, {GC.GetTotalMemory(false) >> 20} MB");
        }

        if (atMost == int.MaxValue && graph.States.Count(s => !StateGraph.IsEnding(s)) - graph.Faulted.Count > explored)
            throw new InvalidOperationException($"the solver left states unexplored ({explored} explored of {graph.Count})");
        return new SolveFindings(graph, actions, driver, words).Report(start, clock);
    }

    /// <summary>Where each action of the state leads: taken from the memo where it can be, else played.</summary>
    private void Follow(RoomState state, int id, List<RoomAction> offered)
    {
        outgoing.Clear();
        foreach (var action in offered)
        {
            var progressesBefore = graph.Progresses;
            var number = actions.Id(action);
            int to;
            int spent;
            if (memo.Outcome(state, number) is { } known)
            {
                // Most taps only move between views: the progress stays the one already numbered.
                to = OutcomeMemo.Changes(state, known) ? graph.Add(OutcomeMemo.Apply(state, known)) : graph.Add(known.ViewId, state);
                spent = known.Taps;
                hits++;
            }
            else
            {
                watch.Start();
                if (!Restore(state, id))
                {
                    watch.Stop();
                    break;
                }

                (var next, spent) = driver.Play(action);
                memo.RememberOutcome(state, number, watch.Stop(), next, spent);
                to = graph.Add(next);
            }

            outgoing.Add(new Edge(to, number, spent));
            // Where the items are is a matter of the keys and the bar alone: asked once for each new progress.
            if ((graph.Progresses > progressesBefore || graph[to].View.StartsWith('(')) && census.ProblemIn(graph[to]) is { } problem) graph.Fault(to, problem);
        }

        graph.SetEdges(id, outgoing.ToArray());
    }

    /// <summary>Every action the state's view offers, with each item of the bar tried on each object that may take one.</summary>
    private List<RoomAction> Offer(RoomState state) => WithItems(driver.Actions(state), state);

    private List<RoomAction> WithItems(List<RoomAction> known, RoomState state) => actions.WithItems(known, state, takesItems);

    /// <summary>The runtime put into the state; one that does not come back is a fault rather than a guess.</summary>
    private bool Restore(RoomState state, int id)
    {
        var found = driver.Restore(state);
        if (found.Is(state)) return true;
        graph.Fault(id, "the state does not come back when restored: " + words.Difference(state, found));
        return false;
    }

    /// <summary>
    /// The state once more, each action after loading the room again over it as a Continue does: the same actions
    /// must be offered and each must lead where it led after the cheap restore. Any difference is a fault of the
    /// solver's restore, and the states it found prove nothing until it is mended.
    /// </summary>
    private void Audit(RoomState state, int id, List<RoomAction> offered)
    {
        var edges = graph.EdgesOf(id);
        for (var i = -1; i < edges.Length; i++)
        {
            var found = driver.Continue(state);
            if (!found.Is(state))
            {
                graph.Fault(id, "a Continue does not bring this state back: " + words.Difference(state, found));
                return;
            }

            if (i < 0)
            {
                var again = Offer(state).Select(a => a.Label).ToList();
                if (again.SequenceEqual(offered.Select(a => a.Label))) continue;
                graph.Fault(id, "restored without loading the room, the state offers other taps than after a Continue: "
                    + string.Join(", ", offered.Select(a => a.Label).Except(again).Select(l => "+" + l).Concat(again.Except(offered.Select(a => a.Label)).Select(l => "-" + l))));
                return;
            }

            var (to, number, _) = edges[i];
            var (after, _) = driver.Play(actions[number]);
            if (after.Is(graph[to])) continue;
            graph.Fault(id, $"after \"{actions[number].Label}\" a Continue leads elsewhere than the solver's restore: " + words.Difference(graph[to], after));
            return;
        }
    }
}

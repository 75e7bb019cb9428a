using System.Diagnostics;
using Quartzveil.Engine;

namespace Quartzveil.Solver;

/// <summary>
/// What the solver tells once every state is explored: each fault with the shortest way to it, the errors the
/// game logged, the shortest solution (played once more from a new game), the dead ends and the views no play
/// shows.
/// </summary>
internal sealed class SolveFindings(StateGraph graph, ActionTable actions, SolveCrew crew, StateWords words)
{
    public SolveReport Report(int start, Stopwatch clock)
    {
        var faults = new List<SolveFault>();
        // The searches only read the graph: the shortest way is sought beside the paths and the dead ends.
        var shortest = Task.Run(() => graph.Shortest(start));
        var (parent, parentAction) = graph.Paths(start);
        var deadEnd = graph.DeadEnd(parent);
        foreach (var (id, message) in graph.Faulted.OrderBy(f => StateGraph.Depth(parent, f.Key)))
            faults.Add(new SolveFault(message, words.Describe(graph[id]), Labels(StateGraph.PathTo(parent, parentAction, id))));

        // Reading the log back after every tap would cost more than the taps: a failed handler is told without its path.
        foreach (var error in crew.All.SelectMany(d => d.Log.Entries).Where(e => e.Level == LogLevel.Error).Select(e => e.Text).Distinct().Take(3))
            faults.Add(new SolveFault("the game logged an error: " + error, "unknown", []));

        var (solution, solutionTaps) = shortest.Result;
        if (solution.Count == 0)
        {
            faults.Add(new SolveFault("the ending cannot be reached from a new game", words.Describe(graph[start]), []));
        }
        else
        {
            if (deadEnd is { } dead)
                faults.Add(new SolveFault($"dead end: the ending cannot be reached from here ({(dead.Count == 1 ? "the only such state" : dead.Count + " such states")})", words.Describe(graph[dead.Nearest]), Labels(StateGraph.PathTo(parent, parentAction, dead.Nearest))));
            if (Replay(start, solution) is { } replayFault) faults.Add(replayFault);
        }

        return new SolveReport
        {
            States = graph.Count,
            Transitions = graph.Transitions,
            Reloads = crew.All.Sum(d => d.Reloads),
            Elapsed = clock.Elapsed,
            Faults = faults,
            Solution = Labels(solution),
            SolutionTaps = solutionTaps,
            UnreachableViews = crew.Own.ViewsBut(graph.ViewsShown()),
        };
    }

    private List<string> Labels(List<(int From, int Action)> path) => path.Select(step => words.Label(step.From, actions[step.Action])).ToList();

    /// <summary>
    /// The solution played once more from a new game without a single restore, and on past the escape: it must meet
    /// the same states and load the ending scene. What the restores found is only worth as much as this agreement.
    /// </summary>
    private SolveFault? Replay(int start, List<(int From, int Action)> solution)
    {
        var driver = crew.Own;
        driver.Reload(graph[start]);
        var played = new List<string>();
        foreach (var (from, action) in solution)
        {
            var expected = graph.EdgesOf(from).ToArray().First(e => e.Action == action).To;
            var (found, _) = driver.Play(actions[action]);
            played.Add(words.Label(from, actions[action]));
            if (!found.Is(graph[expected]))
                return new SolveFault("replayed from a new game, the solution does not meet the state the solver found: " + words.Difference(graph[expected], found), words.Describe(found), played);
        }

        return driver.RunsOnTo(RoomSolver.EndingGroup, seconds: 10) is false
            ? new SolveFault("the escape view does not lead on to the ending scene (GoToEd)", words.Describe(driver.Read()), played)
            : null;
    }
}

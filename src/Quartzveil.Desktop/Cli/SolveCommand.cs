/*
 * Checks a content folder, has the solver explore its room, and turns the outcome into printed
 * lines and an exit code. Run stops at the first failure: the content check, then the missing
 * scene, then whatever the solver throws. Only a finished solve yields a report, which Print
 * writes and whose Fair flag picks 0 or 1. Nothing is kept between calls.
 */
using System.Globalization;
using Quartzveil.Engine;
using Quartzveil.Game;
using Quartzveil.Solver;

namespace Quartzveil.Desktop;

/// <summary>
/// <c>quartzveil solve</c>: plays every state of the room headless and says whether it is fair (see
/// <see cref="RoomSolver"/>). Exit 0 fair, 1 a fault (told with its state and the shortest path to it), 2 content
/// that does not load.
/// </summary>
public static class SolveCommand
{
    public static int Run(string contentDir, TextWriter output)
    {
        var library = new SceneLibrary(contentDir, GameLaunch.Registry);
        // The check writes its own findings to output, so only the code is returned here.
        if (ContentValidator.RefusesToStart(library, output)) return 2;
        if (!library.SceneNames.Contains(RoomSolver.Room))
        {
            output.WriteLine($"solve: the content has no scene \"{RoomSolver.Room}\" to solve");
            return 2;
        }

        SolveReport report;
        try
        {
            // The solver is given the folder, not the library checked above, so a load failure is
            // still handled below and ends with 2.
            report = RoomSolver.Solve(contentDir);
        }
        catch (SceneLoadException e)
        {
            ScenarioHost.PrintLoadErrors(e, output);
            return 2;
        }
        catch (InvalidOperationException e)
        {
            // The room itself misbehaved under the solver's taps (it never came to rest): a fault of the room.
            output.WriteLine("FAULT: " + e.Message);
            return 1;
        }

        Print(report, output);
        return report.Fair ? 0 : 1;
    }

    private static void Print(SolveReport report, TextWriter output)
    {
        // The invariant culture keeps the output the same on every machine: 6.5 s, never 6,5 s.
        var c = CultureInfo.InvariantCulture;
        output.WriteLine(string.Format(c, "states: {0} ({1} transitions, {2} restored by loading the room)", report.States, report.Transitions, report.Reloads));
        foreach (var fault in report.Faults)
        {
            output.WriteLine("FAULT: " + fault.Message);
            output.WriteLine("  state: " + fault.State);
            output.WriteLine(string.Format(c, "  path ({0} from a new game): {1}", Count(fault.Path.Count, "action"), fault.Path.Count == 0 ? "none" : string.Join(", ", fault.Path)));
        }

        // This line and the next test match the wording of the fault messages, so rewording those
        // in the solver means changing the strings here too. Without a solution, nothing is
        // claimed about the ending.
        if (!report.Faults.Any(f => f.Message.StartsWith("dead end", StringComparison.Ordinal)) && report.Solution.Count > 0)
            output.WriteLine("no dead end: the ending can be reached from every state");
        if (!report.Faults.Any(f => f.Message.Contains("lost", StringComparison.Ordinal) || f.Message.Contains("places at once", StringComparison.Ordinal)))
            output.WriteLine("items: none lost, never two in one slot");
        if (report.Solution.Count > 0)
        {
            output.WriteLine(string.Format(c, "shortest solution: {0} in {1}", Count(report.SolutionTaps, "tap"), Count(report.Solution.Count, "action")));
            foreach (var line in Wrap(report.Solution, 116)) output.WriteLine("  " + line);
        }

        output.WriteLine("unreachable views: " + (report.UnreachableViews.Count == 0 ? "none" : string.Join(", ", report.UnreachableViews)));
        output.WriteLine(string.Format(c, "time: {0:0.0} s", report.Elapsed.TotalSeconds));
        output.WriteLine(report.Fair ? "fair" : report.Faults.Count == 1 ? "1 fault" : report.Faults.Count + " faults");
    }

    private static string Count(int n, string what) => n.ToString(CultureInfo.InvariantCulture) + " " + what + (n == 1 ? "" : "s");

    // One line per view visited in a row: "E: Desk, Drawer" rather than the view's name before every tap.
    private static IEnumerable<string> Wrap(IReadOnlyList<string> steps, int width)
    {
        // Each step must contain ": ", or the slicing below throws. "E: Desk", "E: Drawer", "N:
        // Door" become "E: Desk, Drawer | N: Door".
        var line = "";
        var view = "";
        foreach (var step in steps)
        {
            var colon = step.IndexOf(": ", StringComparison.Ordinal);
            var (at, what) = (step[..colon], step[(colon + 2)..]);
            var piece = at == view ? ", " + what : (line.Length == 0 ? "" : " | ") + at + ": " + what;
            view = at;
            // The separator counts towards the width. A single step longer than the width still
            // gets a line, uncut.
            if (line.Length > 0 && line.Length + piece.Length > width)
            {
                yield return line;
                line = piece.TrimStart(' ', '|', ',');
                // A step in the same view carries no view name, so a new line starting with
                // "Drawer" becomes "E: Drawer".
                if (!line.StartsWith(at + ":", StringComparison.Ordinal)) line = at + ": " + line;
                continue;
            }

            line += piece;
        }

        // The last line is still pending when the steps run out; no steps give no lines.
        if (line.Length > 0) yield return line;
    }
}

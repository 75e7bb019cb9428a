using Quartzveil.Desktop;
using Quartzveil.Game;
using Quartzveil.Solver;

namespace Quartzveil.Tests;

/// <summary>
/// <c>quartzveil solve</c> over the shipped room, which must be fair, and over small rooms that are not, each with
/// the one fault it was made to show: the exit code, the fault and the shortest way to it.
/// </summary>
public sealed class SolveCommandTests
{
    [Fact]
    public void The_shipped_room_is_fair_and_its_shortest_solution_takes_a_sensible_number_of_taps()
    {
        var report = RoomSolver.Solve(Repo.Content);

        Assert.True(report.Fair, string.Join("\n", report.Faults.Select(f => $"{f.Message} | {f.State} | {string.Join(", ", f.Path)}")));
        Assert.EndsWith("OpenHandle", report.Solution[^1]);
        // Every item found and used, every panel entered: fewer than a hundred taps would skip part of the room.
        Assert.InRange(report.SolutionTaps, 100, 600);
        Assert.Empty(report.UnreachableViews);
    }

    // The solver restores states without loading the room again; here every state it explores is played once more
    // from a real Continue, each of its actions too, and must offer the same taps and lead to the same states.
    [Fact]
    public void A_state_restored_without_loading_the_room_behaves_as_after_a_continue()
    {
        var report = RoomSolver.Solve(Repo.Content, auditEvery: 1, atMost: 120);

        Assert.DoesNotContain(report.Faults, f => f.Message.Contains("Continue", StringComparison.Ordinal) || f.Message.Contains("restored", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("wrong-lock", "dead end: the ending cannot be reached from here", "path (2 actions from a new game): N: Key, N: KeyTanaDoor1 on Cupboard")]
    [InlineData("slot-collision", "slot collision: Hari came into slot 0 while KeyTanaDoor1 was in it, and KeyTanaDoor1 is lost", "path (2 actions from a new game): N: Key, N: Hand")]
    public void A_room_that_is_not_fair_fails_with_the_fault_and_the_shortest_way_to_it(string room, string fault, string path)
    {
        var (code, output) = Solve(Path.Combine(Repo.Root, "tests", "fixtures", "solve", room));

        Assert.True(code == 1, $"exit {code}:\n{output}");
        Assert.Contains("FAULT: " + fault, output);
        Assert.Contains(path, output);
    }

    // The runtimes share each level's states out as they come free; what they found is numbered in the order of the
    // states alone, so the report cannot depend on how many there were or which played what.
    [Theory]
    [InlineData("wrong-lock")]
    [InlineData("slot-collision")]
    public void The_report_is_the_same_whatever_the_number_of_runtimes(string room)
    {
        var content = Path.Combine(Repo.Root, "tests", "fixtures", "solve", room);

        var alone = RoomSolver.Solve(content, auditEvery: 3, atMost: int.MaxValue, runtimes: 1);
        var crew = RoomSolver.Solve(content, auditEvery: 3, atMost: int.MaxValue, runtimes: 4);

        Assert.Equal(Summary(alone), Summary(crew));
    }

    [Theory]
    [InlineData("title", "objects: []\n", "no scene \"main\" to solve")]
    [InlineData("main", "objects:\n  - name: A\n    components: [NoSuchComponent]\n", "NoSuchComponent")]
    public void Content_without_a_room_that_loads_is_refused_with_exit_2(string scene, string yaml, string message)
    {
        var content = Directory.CreateTempSubdirectory("qv-solve-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(content, "scenes"));
            File.WriteAllText(Path.Combine(content, "scenes", scene + ".yaml"), yaml);

            var (code, output) = Solve(content);

            Assert.True(code == 2, $"exit {code}:\n{output}");
            Assert.Contains(message, output);
        }
        finally
        {
            Directory.Delete(content, recursive: true);
        }
    }

    private static string Summary(SolveReport report) =>
        string.Join("\n", new[] { $"{report.States} {report.Transitions} {report.Reloads} {report.SolutionTaps}" }
            .Concat(report.Faults.Select(f => $"{f.Message} | {f.State} | {string.Join(", ", f.Path)}"))
            .Concat(report.Solution)
            .Concat(report.UnreachableViews));

    private static (int Code, string Output) Solve(string content)
    {
        var output = new StringWriter();
        return (SolveCommand.Run(content, output), output.ToString());
    }
}

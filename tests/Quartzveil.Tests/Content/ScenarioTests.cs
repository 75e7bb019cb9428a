using Quartzveil.Engine;
using Quartzveil.Game;

namespace Quartzveil.Tests;

/// <summary>
/// The scenario files under tests/scenarios, run headless against the shipped content. They start in the room
/// ("--scene main") unless their first line names another scene: "# scene: loading".
/// </summary>
public class ScenarioTests
{
    public static TheoryData<string> Scenarios() =>
        new(Directory.GetFiles(Path.Combine(Repo.Root, "tests", "scenarios"), "*.txt").Select(Path.GetFileName).Order()!);

    [Theory]
    [MemberData(nameof(Scenarios))]
    public void Scenario_passes(string file)
    {
        var dataDir = Directory.CreateTempSubdirectory("qv-scenario-").FullName;
        try
        {
            var text = File.ReadAllText(Path.Combine(Repo.Root, "tests", "scenarios", file));
            var first = text.Split('\n')[0].Trim();
            var scene = first.StartsWith("# scene:", StringComparison.Ordinal) ? first["# scene:".Length..].Trim() : "main";
            var launch = new GameLaunch { ContentDir = Repo.Content, DataDir = dataDir, Language = "en", Scene = scene };
            var output = new StringWriter();
            var runner = ScenarioRunner.FromText(text, new GameHooks(), output);
            var code = HeadlessHost.Run(
                () =>
                {
                    var runtime = launch.CreateRuntime(new Log(echoToStdout: false));
                    runtime.Boot(launch.Scene);
                    return runtime;
                },
                runner,
                output);

            Assert.True(code == 0, output.ToString());
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }
}

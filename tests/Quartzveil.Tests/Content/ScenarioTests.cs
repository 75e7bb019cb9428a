using Quartzveil.Engine;
using Quartzveil.Game;

namespace Quartzveil.Tests;

/// <summary>The scenario files under tests/scenarios, run headless against the shipped content.</summary>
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
            var launch = new GameLaunch { ContentDir = Repo.Content, DataDir = dataDir, Language = "en" };
            var output = new StringWriter();
            var runner = ScenarioRunner.FromText(File.ReadAllText(Path.Combine(Repo.Root, "tests", "scenarios", file)), new GameHooks(), output);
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

using Quartzveil.Engine;
using Quartzveil.Game;

namespace Quartzveil.Tests;

/// <summary>
/// The scenario files under tests/scenarios, run headless against the shipped content. Their opening comment lines
/// may say how to run them: "# scene: loading" starts in another scene than the room ("main"), and
/// "# service: clear" gives the game a clear-number service of its own, started on a fresh store for this file
/// alone and stopped afterwards. Without it a scenario stays offline, and the ending shows no number.
/// </summary>
public class ScenarioTests
{
    public static TheoryData<string> Scenarios() =>
        new(Directory.GetFiles(Path.Combine(Repo.Root, "tests", "scenarios"), "*.txt").Select(Path.GetFileName).Order()!);

    [Theory]
    [MemberData(nameof(Scenarios))]
    public async Task Scenario_passes(string file)
    {
        var text = File.ReadAllText(Path.Combine(Repo.Root, "tests", "scenarios", file));
        var header = Header(text);
        var scene = header.GetValueOrDefault("scene", "main");
        var service = header.GetValueOrDefault("service");
        Assert.True(service is null or "clear", $"{file}: \"# service: {service}\" names no service this harness knows (only \"clear\")");

        var dataDir = Directory.CreateTempSubdirectory("qv-scenario-").FullName;
        await using var clear = service is null ? null : await LocalClearService.StartAsync();
        using var web = clear is null ? null : new HttpWebClient();
        try
        {
            var launch = new GameLaunch
            {
                ContentDir = Repo.Content,
                DataDir = dataDir,
                Language = "en",
                Scene = scene,
                SettingOverrides = clear is null ? null : new Dictionary<string, string> { ["clearHost"] = clear.Host },
            };
            var output = new StringWriter();
            var runner = ScenarioRunner.FromText(text, new GameHooks(), output);
            var code = HeadlessHost.Run(
                () =>
                {
                    var runtime = launch.CreateRuntime(new Log(echoToStdout: false), web: web);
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

    /// <summary>The "# name: value" lines among the comment lines the file opens with.</summary>
    private static Dictionary<string, string> Header(string text)
    {
        var header = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.Trim();
            if (!line.StartsWith('#')) break;
            var colon = line.IndexOf(':');
            var name = colon > 1 ? line[1..colon].Trim() : "";
            if (name is "scene" or "service") header[name] = line[(colon + 1)..].Trim();
        }

        return header;
    }
}

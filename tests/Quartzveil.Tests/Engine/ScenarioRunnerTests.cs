/*
 * Runs scenario scripts against a small scene through HeadlessHost and checks the exit code and
 * the printed text. Run builds the world, hands the host a function that makes a fresh Runtime for
 * each start, and collects the output. The preferences and the log are shared by all starts of one
 * script, so a restart finds what was saved before, while log expectations must still tell the
 * runs apart. The other test that starts a host itself sends the log and the runner to the same
 * console to check the order of their lines.
 */
using Quartzveil.Engine;
using Quartzveil.Game;

namespace Quartzveil.Tests;

[Collection(ConsoleCollection.Name)]
public class ScenarioRunnerTests
{
    /// <summary>
    /// The positions matter. Cover spans 0 to 60 across and 0 to 200 down, so it hides the whole of
    /// Behind (0 to 40, 150 to 190) but only the left 60 of Go's 200. It comes after both in the
    /// list and lies in front of them. Two objects are named Go on purpose, so that a bare name is
    /// ambiguous.
    /// </summary>
    private const string Scene = """
        objects:
          - name: Settings
            components: [Settings]
          - name: SoundManager
            components: [SoundManager]
            children: [{ name: Move, sound: Move }]
          - name: Views
            components: [FrameManager]
            children:
              - name: g
                children:
                  - name: N
                    children:
                      - name: Go
                        rect: [0, 0, 200, 100]
                        tap: true
                        components: [{ FrameMover: { nextFrame: /Views/g/Far, soundMove: /SoundManager/Move } }]
                      - { name: Behind, rect: [0, 150, 40, 40], tap: true }
                      - { name: Cover, rect: [0, 0, 60, 200], tap: true }
                      - { name: Turned, rect: [300, 300, 40, 40], rotation: 30 }
                  - name: Far
                    children:
                      - { name: Go, rect: [0, 0, 100, 100], tap: true, components: [{ FrameMover: { nextFrame: /Views/g/N } }] }
        """;

    private static (int Code, string Output) Run(string script)
    {
        using var world = new TestWorld(Scene, clips: ["Move"]);
        var output = new StringWriter();
        var runner = ScenarioRunner.FromText(script, new GameHooks(), output);
        // One log for every start, as the game keeps one: "expect log" must still see only its own run.
        var log = new Log(echoToStdout: false);
        // Counted up inside the start function, so the logged number tells which run a line
        // belongs to.
        var starts = 0;
        var code = HeadlessHost.Run(
            () =>
            {
                // As the game's start does: the save is opened, and says what it found, before the runtime exists.
                log.Info($"start {++starts}: the save was read.");
                // world.Preferences is passed to each new runtime, which is how a value set before
                // "restart" is still there after it.
                var runtime = new Runtime(new RuntimeOptions { Scenes = world.Library, Preferences = world.Preferences, Log = log });
                runtime.Boot("test");
                return runtime;
            },
            runner,
            output);
        return (code, output.ToString());
    }

    [Theory]
    [InlineData("tap Views/g/N/Go\nexpect active Far\nexpect sound Move\nexpect sound none\nrestart\nexpect active Far\nexpect pref CurrentFrame = Far", 0, "scenario passed")]
    [InlineData("set isvRose = 0\nexpect log Settings Save.\nrestart\nexpect key isvRose = 0", 0, "scenario passed")]
    [InlineData("wait 1201\nexpect log START VIEW : N", 0, "scenario passed")]
    [InlineData("# a comment\n\nexpect active Far", 1, "FAILED line 3: expect active Far: found inactive")]
    [InlineData("expect key isvRose = 0", 1, "found 1")]
    [InlineData("tap Views/g/N/Go\nexpect sound Get", 1, "found Move")]
    [InlineData("expect active Go", 2, "2 objects are named Go: /Views/g/N/Go, /Views/g/Far/Go")]
    [InlineData("click 10 10\nexpect active N", 0, "scenario passed")]   // the cover takes it
    [InlineData("goto Nowhere", 2, "no view is named Nowhere")]
    [InlineData("jump N", 2, "unknown command 'jump'")]
    [InlineData("give Rose", 2, "no inventory")]
    [InlineData("expect not key isvRose = 1", 1, "FAILED line 1: expect not key isvRose = 1: found 1")]
    [InlineData("expect not active Far\nexpect not inactive N", 0, "scenario passed")]
    [InlineData("set isvRose = 0\nexpect no log Settings Save.", 1, "found \"Settings Save.\"")]
    [InlineData("set isvRose = 0\nrestart\nexpect no log Settings Save.\nexpect log Settings Awake.", 0, "scenario passed")]
    [InlineData("expect items lost", 2, "expect items conserved")]
    [InlineData("expect rotation Turned = 30\nexpect rotation Turned = -330\nexpect not rotation Turned = 31", 0, "scenario passed")]
    [InlineData("expect rotation Turned = 210", 1, "FAILED line 1: expect rotation Turned = 210: found 30°")]
    [InlineData("expect rotation Turned = up", 2, "'up' is not a number")]
    [InlineData("wait nan", 2, "'nan' is not a number")]
    [InlineData("wait -1", 2, "'-1' is less than nothing")]
    [InlineData("frames -5", 2, "'-5' is less than nothing")]
    [InlineData("set = 1", 2, "expected NAME = VALUE")]
    // Every line of a run, those written before its runtime exists too, and none of the run before.
    [InlineData("expect log start 1: the save was read.", 0, "scenario passed")]
    [InlineData("restart\nexpect log start 2: the save was read.\nexpect no log start 1:", 0, "scenario passed")]
    // A script's text and what was found are printed as one printable line: no control reaches the terminal.
    [InlineData("expect log \u001b[2J\u001b]0;owned\u0007", 1, @"FAILED line 1: expect log \u001B[2J\u001B]0;owned\u0007: found")]
    [InlineData("goto \u001b[31mNo\u2028where", 2, @"no view is named \u001B[31mNo\u2028where")]
    [InlineData("expect text Views/g/N/\u009b2J = x", 2, @"no object at Views/g/N/\u009B2J")]
    public void A_scenario_reports_the_first_line_that_fails(string script, int code, string output)
    {
        var result = Run(script);

        Assert.Equal(code, result.Code);
        Assert.Contains(output, result.Output);
        // Line breaks are the only control characters allowed in the output. The rows with escape
        // sequences put real control characters into the script, and the expected text holds them
        // spelled out.
        Assert.DoesNotContain(result.Output, c => char.IsControl(c) && c != '\n' && c != '\r');
    }

    // As the game runs headless: the log echoes to standard output, which is the runner's output too.
    [Fact]
    public void The_log_lines_stand_before_the_runner_s_own_lines_on_standard_output()
    {
        using var world = new TestWorld(Scene, clips: ["Move"]);
        var console = new StringWriter();
        var stdout = Console.Out;
        // The log's writer thread and the runner both write here and StringWriter is not
        // thread-safe, hence the synchronized wrapper. The swap comes before Console.Out is handed
        // to the runner below, so both end up in the same text.
        Console.SetOut(TextWriter.Synchronized(console));
        try
        {
            // The slow writer keeps log lines lagging behind the runner, so output that did not
            // wait for the log would come out in the wrong order.
            using var log = new Log(new SlowWriter());
            var code = HeadlessHost.Run(
                () =>
                {
                    var runtime = new Runtime(new RuntimeOptions { Scenes = world.Library, Preferences = world.Preferences, Log = log });
                    runtime.Boot("test");
                    return runtime;
                },
                ScenarioRunner.FromText("set isvRose = 0\nset isvRose = 1\ndump\nset isvRose = 0\nset isvRose = 1\nexpect key isvRose = 2", new GameHooks(), Console.Out),
                Console.Out);

            Assert.Equal(1, code);
            var lines = console.ToString().Split(Environment.NewLine).ToList();
            // Gives the index of the first line that starts this way, or -1. If the dump or the
            // FAILED line were missing, the comparison of an earlier save with -1 would fail.
            int At(string start) => lines.FindIndex(l => l.StartsWith(start, StringComparison.Ordinal));
            var saves = lines.Select((l, i) => (l, i)).Where(x => x.l == "Settings Save.").Select(x => x.i).ToList();
            // Each line comes a few milliseconds behind the one before on the slow disk, and still all four stand in place.
            Assert.True(saves.Count >= 4, string.Join("\n", lines));
            // The required order is Awake, saves one and two, the dump, saves three and four, then
            // the failure.
            Assert.True(At("Settings Awake.") < saves[0] && saves[1] < At("Views [FrameManager]") && At("Views [FrameManager]") < saves[2]
                        && saves[3] < At("FAILED line 6"), string.Join("\n", lines));
        }
        finally
        {
            Console.SetOut(stdout);
        }
    }

    [Fact]
    public void A_tap_on_an_object_that_something_covers_is_refused()
    {
        // Behind lies wholly under Cover, so the tap is refused with code 2 and names the object
        // in the way, rather than pressing Cover unnoticed.
        var result = Run("tap Views/g/N/Behind");

        Assert.Equal(2, result.Code);
        Assert.Contains("would reach /Views/g/N/Cover, which lies in front", result.Output);
    }
}

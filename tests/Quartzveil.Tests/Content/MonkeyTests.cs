using System.Numerics;
using Quartzveil.Engine;
using Quartzveil.Game;

namespace Quartzveil.Tests;

/// <summary>
/// A seeded monkey in the shipped room: taps on whatever can be tapped, taps anywhere, slots, the back key,
/// pauses and restarts, tens of thousands of them. Nothing may throw, and no item may ever be lost or doubled.
/// Now and then it jumps to any view, as "goto" does: that is how it gets behind locks it cannot open.
/// Each seed is a class of its own, so the seeds run side by side (the rows of one theory run in turn).
/// </summary>
public abstract class MonkeyTests(int seed)
{
    private const int Actions = 20_000;
    private const string Room = "main";
    private static readonly GameHooks Hooks = new();

    [Fact]
    public void Random_play_never_fails_a_handler_and_never_loses_or_doubles_an_item()
    {
        var random = new Random(seed);
        var preferences = new MemoryPreferenceStore();
        var log = new Log(echoToStdout: false);
        var runtime = Start(preferences, log);
        try
        {
            for (var i = 0; i < Actions; i++)
            {
                Act(random, ref runtime, preferences, log);
                if (i % 100 == 0 || i == Actions - 1)
                {
                    Assert.DoesNotContain(ItemLedger.Problems(runtime), p => !PushedOutByAJump(p, log));
                    Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);
                }
            }
        }
        finally
        {
            runtime.Shutdown();
        }
    }

    // A jump can bring the monkey to an item before the one that shares its slot has been used; picking it up
    // then pushes the other out of the bar ("Old->New"), which the order of the room never lets a player do.
    private static bool PushedOutByAJump(string problem, Log log) =>
        problem.EndsWith(" is nowhere", StringComparison.Ordinal)
        && log.Entries.Any(e => e.Level == LogLevel.Warning && e.Text.StartsWith(problem[..^" is nowhere".Length] + "->", StringComparison.Ordinal));

    private static void Act(Random random, ref Runtime runtime, MemoryPreferenceStore preferences, Log log)
    {
        var roll = random.Next(1000);
        if (roll < 700)
        {
            // Most taps go where something answers, or the monkey would spend its life on the wallpaper.
            var tappable = runtime.DrawOrder().Where(o => o.Tap is { Enabled: true }).ToList();
            if (tappable.Count > 0)
            {
                var target = tappable[random.Next(tappable.Count)];
                Tap(runtime, target.WorldPlacement.TransformPoint(target.Tap!.Local.Center));
            }
        }
        else if (roll < 900)
        {
            Tap(runtime, new Vector2(random.NextSingle() * 900, random.NextSingle() * 1600));
        }
        else if (roll < 930)
        {
            var views = runtime.FindPath("/Views")!.Children.SelectMany(g => g.Children).Where(v => v.Parent!.Name != "ed").ToList();
            Hooks.Goto(runtime, views[random.Next(views.Count)].Name);
        }
        else if (roll < 960)
        {
            runtime.Step(ScenarioRunner.FrameLength, new InputSnapshot { BackReleased = true });
        }
        else if (roll < 985)
        {
            runtime.SetPaused(true);
            runtime.Step(ScenarioRunner.FrameLength, InputSnapshot.None);
            runtime.SetPaused(false);
        }
        else if (roll < 995)
        {
            for (var f = random.Next(1, 120); f > 0; f--) runtime.Step(ScenarioRunner.FrameLength, InputSnapshot.None);
        }
        else
        {
            runtime.Shutdown();
            runtime = Start(preferences, log);
        }

        // The room is what is tested: a way out of it (the back key leads to the title) leads straight back in.
        if (runtime.SceneName != Room)
        {
            runtime.Shutdown();
            runtime = Start(preferences, log);
        }
    }

    private static void Tap(Runtime runtime, Vector2 at)
    {
        runtime.Step(ScenarioRunner.FrameLength, new InputSnapshot { Pointer = at, Pressed = true });
        runtime.Step(ScenarioRunner.FrameLength, new InputSnapshot { Pointer = at, Released = true });
    }

    private static Runtime Start(MemoryPreferenceStore preferences, Log log)
    {
        var runtime = new Runtime(new RuntimeOptions
        {
            Scenes = new SceneLibrary(Repo.Content, GameLaunch.Registry),
            Preferences = preferences,
            Log = log,
            System = new SystemFacts { Language = SystemLanguage.English },
        });
        runtime.Boot(Room);
        return runtime;
    }
}

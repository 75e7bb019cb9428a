/*
 * Times 72,060 frame steps of the game runtime from each of three starting views, and lends its
 * content-folder search to RoomSave. BenchmarkDotNet calls Setup before an iteration and Cleanup
 * after it; with one invocation per iteration, a timed run starts from a newly booted runtime and
 * an empty data folder. The boot and the move to the view stay outside the measured time.
 */
using BenchmarkDotNet.Attributes;
using Quartzveil.Engine;
using Quartzveil.Game;

namespace Quartzveil.Benchmarks;

/// <summary>
/// How fast the room runs without a window: the bomb's countdown is 1,201 seconds, and a scenario that waits
/// it out must finish in a few seconds of real time.
/// </summary>
[SimpleJob(warmupCount: 1, iterationCount: 3, invocationCount: 1)]
[MemoryDiagnoser]
public class HeadlessStepping
{
    private Runtime runtime = null!;
    private string dataDir = "";

    [Params("N", "ProjShow", "DoorBomb")]
    public string View { get; set; } = "N";

    [IterationSetup]
    public void Setup()
    {
        dataDir = Directory.CreateTempSubdirectory("qv-bench-").FullName;
        var launch = new GameLaunch { ContentDir = ContentDir(), DataDir = dataDir, Language = "en", Scene = "main" };
        runtime = launch.CreateRuntime(new Log(echoToStdout: false));
        runtime.Boot(launch.Scene);
        new GameHooks().Goto(runtime, View);
    }

    [Benchmark(Description = "1201 simulated seconds at 60 frames a second")]
    public void Wait1201Seconds()
    {
        for (var i = 0; i < 1201 * 60; i++) runtime.Step(ScenarioRunner.FrameLength, InputSnapshot.None);
    }

    [IterationCleanup]
    public void Cleanup()
    {
        // Shut down before the delete, since the runtime was given this folder for its data.
        runtime.Shutdown();
        Directory.Delete(dataDir, recursive: true);
    }

    internal static string ContentDir()
    {
        // From /a/b/c it tries /a/b/c, /a/b, /a, then the root; the nearest folder holding
        // content/scenes wins.
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
        {
            if (Directory.Exists(Path.Combine(dir.FullName, "content", "scenes"))) return Path.Combine(dir.FullName, "content");
        }

        throw new DirectoryNotFoundException("run the benchmark from inside the repository");
    }
}

using BenchmarkDotNet.Attributes;
using Quartzveil.Engine;
using Quartzveil.Game;

namespace Quartzveil.Benchmarks;

/// <summary>
/// The frame's whole share of a save in the room, as the bench's walk measures it: a key set the way a scenario's
/// `set` does (the state table written into the store, the item bar, the log line "Settings Save.") and the
/// entries handed to the background writer. The log writes to a real log file, as the game's does.
/// </summary>
[MemoryDiagnoser]
public class RoomSave
{
    private readonly GameHooks hooks = new();
    private Runtime runtime = null!;
    private Log log = null!;
    private LogFile logFile = null!;
    private string dataDir = "";
    private int n;

    [GlobalSetup]
    public void Setup()
    {
        dataDir = Directory.CreateTempSubdirectory("qv-bench-room-save-").FullName;
        var launch = new GameLaunch { ContentDir = HeadlessStepping.ContentDir(), DataDir = dataDir, Language = "en", Scene = "main" };
        logFile = LogFile.Open(launch.LogPath);
        log = new Log(logFile, echoToStdout: false);
        runtime = launch.CreateRuntime(log);
        runtime.Boot(launch.Scene);
        runtime.Preferences.Flush();
    }

    [Benchmark(Description = "a key set, the room saved and handed to the writer")]
    public void SetAndHandOver()
    {
        hooks.SetKey("BenchSaves", ++n);
        runtime.Preferences.BeginFlush();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        runtime.Shutdown();
        log.Dispose();
        logFile.Dispose();
        Directory.Delete(dataDir, recursive: true);
    }
}

using BenchmarkDotNet.Attributes;
using Quartzveil.Engine;

namespace Quartzveil.Benchmarks;

/// <summary>
/// The frame's share of a save: the room's 120 entries copied and handed to the background writer. The disk
/// is the writer's business; this is what a frame that saves pays, and it must stay a few microseconds.
/// </summary>
[MemoryDiagnoser]
public class SaveHandOver
{
    private FilePreferenceStore store = null!;
    private string dataDir = "";
    private int n;

    [GlobalSetup]
    public void Setup()
    {
        dataDir = Directory.CreateTempSubdirectory("qv-bench-save-").FullName;
        store = new FilePreferenceStore(Path.Combine(dataDir, "prefs.json"), new Log(echoToStdout: false));
        for (var i = 0; i < 118; i++) store.SetInt("Key" + i, 0);
        store.SetString("Items", ",,,,,");
        store.SetString("CurrentFrame", "N");
        store.Flush();
    }

    [Benchmark(Description = "a changed entry handed to the writer")]
    public void ChangeAndHandOver()
    {
        store.SetInt("Key7", ++n);
        store.BeginFlush();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        store.Flush();
        Directory.Delete(dataDir, recursive: true);
    }
}

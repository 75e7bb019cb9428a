using Quartzveil.Measure;
using System.Diagnostics;
using Quartzveil.Engine;
using Quartzveil.Game;
using Raylib_cs;

namespace Quartzveil.Desktop;

/// <summary>
/// The game's half of the speed comparison, watching the played loop: the first frame, a walk through every
/// view in the tree's order (N frames each, a save handed over now and then), then the first view held still.
/// It measures what bench-window/bare measures in the same way, and only measures: the loop keeps its own pace, so a
/// frame's length is what the player sees, 16.7 ms for one that keeps to 60 a second. Then, unless asked for none,
/// a route of real taps a second apart (<see cref="BenchTaps"/>), each answer timed; the collector's pauses are
/// counted from the first frame to the end.
/// </summary>
internal sealed class BenchWalk(BenchOptions options, TextWriter? viewsOut) : IPlayWatcher, IDisposable
{
    private const int SettleFrames = 60;

    // A save every few views, in a frame of its own in the middle of the view's frames.
    private const int SaveEveryViews = 3;
    // A key of its own, so that the saves change nothing the room shows; the data folder is the bench's alone.
    private const string SaveKey = "BenchSaves";

    private readonly GameHooks hooks = new();
    private readonly ViewListWriter? writer = viewsOut is null ? null : new ViewListWriter(viewsOut);
    private BenchPhase phase = BenchPhase.Start;
    private List<string> views = [];
    private BenchFrameLog frames = new(0);
    private readonly BenchFrameLog steady = new(options.AllocFrames);
    private readonly List<double> saves = [];
    private int view;
    private int frame;
    private long frameStarted;
    private double cpuStarted;
    private long drawnBefore;
    private double firstFrameMs;
    private long memoryAtStart;
    private long memoryPeak;
    private long idleStarted;
    private double idleCpu;
    private long idleAllocated;
    private double allocPerFrame = double.NaN;
    private double idlePercent;
    private GcPauses? pauses;
    private XTestTapper? tapper;
    private BenchTaps? taps;

    /// <summary>The measurements, once the run is over; null when the window closed first.</summary>
    public BenchReport? Report { get; private set; }

    public void BeforeFrame(Runtime runtime, GameWindow window)
    {
        frameStarted = Stopwatch.GetTimestamp();
        cpuStarted = BenchProbe.ThreadCpuSeconds();
        drawnBefore = window.DrawnFrames;
        taps?.BeforeFrame();
        if (phase == BenchPhase.Walk)
        {
            if (frame == 0) hooks.Goto(runtime, views[view]);
            if (frame == options.FramesPerView / 2 && view % SaveEveryViews == 0)
            {
                // What a scenario's `set` does, and the hand-over the frame's end would do: the frame's whole share of a save.
                var started = Stopwatch.GetTimestamp();
                hooks.SetKey(SaveKey, saves.Count + 1);
                runtime.Preferences.BeginFlush();
                saves.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
            }
        }
        else if (phase == BenchPhase.Settle && frame == 0)
        {
            hooks.Goto(runtime, views[0]);
        }
    }

    public void AfterFrame(Runtime runtime, GameWindow window)
    {
        switch (phase)
        {
            case BenchPhase.Start:
                if (window.DrawnFrames == 0) return;
                firstFrameMs = BenchProbe.MillisecondsSinceStart();
                memoryAtStart = BenchProbe.Memory(peak: false);
                pauses = new GcPauses();
                if (options.PlayerStart) Finish(runtime);
                else StartWalk(runtime);
                return;
            case BenchPhase.Walk:
                Walked(runtime, window);
                return;
            case BenchPhase.Settle:
                if (++frame < SettleFrames) return;
                phase = BenchPhase.Idle;
                frame = 0;
                idleStarted = Stopwatch.GetTimestamp();
                idleCpu = BenchProbe.ProcessCpuSeconds();
                idleAllocated = GC.GetAllocatedBytesForCurrentThread();
                return;
            case BenchPhase.Idle:
                frame++;
                if (frame <= options.AllocFrames) steady.Add(BenchProbe.ThreadCpuSeconds() - cpuStarted, Stopwatch.GetElapsedTime(frameStarted).TotalSeconds, arrived: false);
                if (frame == options.AllocFrames) allocPerFrame = (GC.GetAllocatedBytesForCurrentThread() - idleAllocated) / (double)options.AllocFrames;
                var idleWall = Stopwatch.GetElapsedTime(idleStarted).TotalSeconds;
                if (frame < options.AllocFrames || idleWall < options.IdleSeconds) return;
                idlePercent = 100 * (BenchProbe.ProcessCpuSeconds() - idleCpu) / idleWall;
                StartTaps(runtime);
                return;
            case BenchPhase.Taps:
                if (taps!.AfterFrame(runtime, window, window.DrawnFrames > drawnBefore)) return;
                Finish(runtime);
                return;
        }
    }

    private void StartWalk(Runtime runtime)
    {
        var manager = runtime.AllObjects().Select(o => o.GetComponent<FrameManager>()).FirstOrDefault(m => m is not null)
            ?? throw new InvalidOperationException("the bench walks the room's views, and this scene has none");
        views = manager.Views().Select(v => v.Name).ToList();
        frames = new BenchFrameLog(views.Count * options.FramesPerView);
        writer?.Header(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Path.GetDirectoryName(runtime.Scenes.SpritePath("x.svg"))!);
        // No walk: the taps come as soon after the start as a player's would, nothing seen beforehand.
        phase = options.FramesPerView == 0 ? BenchPhase.Settle : BenchPhase.Walk;
        view = 0;
        frame = 0;
    }

    private void Walked(Runtime runtime, GameWindow window)
    {
        var wall = Stopwatch.GetElapsedTime(frameStarted).TotalSeconds;
        var cpu = BenchProbe.ThreadCpuSeconds() - cpuStarted;
        // Only a drawn frame can show a view for the first time; a frame the window left as it was waits out its time.
        frames.Add(cpu, wall, arrived: frame == 0 && window.DrawnFrames > drawnBefore);
        if (frame == 0) writer?.View(views[view], runtime, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (++frame < options.FramesPerView) return;
        frame = 0;
        if (++view < views.Count) return;
        memoryPeak = BenchProbe.Memory(peak: true);
        phase = BenchPhase.Settle;
    }

    private void StartTaps(Runtime runtime)
    {
        if (options.Taps == 0)
        {
            Finish(runtime);
            return;
        }

        tapper = XTestTapper.Open(out var problem);
        if (tapper is null)
        {
            Console.Error.WriteLine("quartzveil bench: no taps: " + problem);
            Finish(runtime);
            return;
        }

        var manager = runtime.AllObjects().Select(o => o.GetComponent<FrameManager>()).First(m => m is not null)!;
        hooks.Goto(runtime, views[0]);
        taps = new BenchTaps(tapper, new BenchTapRoute(manager), hooks, options.Taps, options.TapPaceSeconds);
        phase = BenchPhase.Taps;
    }

    private void Finish(Runtime runtime)
    {
        saves.Sort();
        Report = new BenchReport
        {
            Program = options.PlayerStart ? "start" : "game",
            Views = views.Count,
            Frames = frames.Count,
            FirstFrameMs = firstFrameMs,
            MemoryAtStart = memoryAtStart,
            MemoryPeak = memoryPeak,
            FrameCpuP50Ms = frames.CpuPercentile(50) * 1000,
            FrameCpuP99Ms = frames.CpuPercentile(99) * 1000,
            FirstVisitWorstMs = frames.WorstArrival() * 1000,
            FirstVisitWorstCpuMs = frames.WorstArrival(cpu: true) * 1000,
            SaveFrameMs = saves.Count == 0 ? null : saves[saves.Count / 2],
            SaveFrameMaxMs = saves.Count == 0 ? null : saves[^1],
            SteadyCpuP50Ms = steady.CpuPercentile(50) * 1000,
            SteadyCpuP99Ms = steady.CpuPercentile(99) * 1000,
            IdleCpuPercent = idlePercent,
            AllocatedBytesPerFrame = allocPerFrame,
            More =
            [
                new("window", $"{Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}"),
                new("mem_peak_end_mb", (BenchProbe.Memory(peak: true) / 1048576.0).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture)),
                .. taps?.Latencies.Keys("tap") ?? [],
                .. pauses?.Keys() ?? [],
            ],
        };
        if (taps is not null)
        {
            foreach (var line in taps.Latencies.Lines()) Console.Error.WriteLine(line);
        }

        phase = BenchPhase.Done;
        runtime.RequestQuit();
    }

    public void Dispose()
    {
        tapper?.Dispose();
        pauses?.Dispose();
    }
}

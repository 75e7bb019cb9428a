/*
 * Replays a list of drawing calls in a Raylib window and measures time, memory and allocation.
 * Main parses the options, reads the ViewList, opens the window and hands over to Run, which goes
 * through three phases in order: first frame, walk over the views, still period.
 * SpriteTextures.Prepare has to come before Draw for a view, as Draw looks textures up and makes
 * none. The figures are printed after the still period, so a window closed early leaves no report.
 */
using Quartzveil.Measure;
using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

namespace Quartzveil.Bare;

/// <summary>
/// <c>quartzveil-bare VIEWS-FILE [--frames-per-view N] [--idle-seconds S] [--alloc-frames F] [--screenshot PNG]</c>: opens a window
/// of the game's size, shows the first view, walks every view of the file for N frames each (rasterising a
/// view's sprites in the frame it first shows), then shows the first view still for S seconds, and prints one
/// BENCH line. Every frame is drawn, paced by Raylib at 60 a second, as a plain Raylib loop does. The screenshot is of the first
/// frame, to hold beside the game's own (<c>screenshot</c> in a scenario) and see that both draw the same.
/// </summary>
public static class Program
{
    private static readonly Color Ink = new(0x2B, 0x2D, 0x42, 0xFF);

    /// <summary>
    /// Returns 0 after a report, 1 when the window is closed early, and 2 for bad usage or no
    /// window. A value that does not parse throws instead.
    /// </summary>
    public static int Main(string[] args)
    {
        string? file = null, screenshot = null;
        int framesPerView = 10, allocFrames = 300;
        double idleSeconds = 20;
        for (var i = 0; i < args.Length; i++)
        {
            // Moves the loop's own i onto the value, so the next pass starts after it. When the
            // option is the last argument, i stays put and the message names that option.
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--frames-per-view": framesPerView = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--idle-seconds": idleSeconds = double.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--alloc-frames": allocFrames = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--screenshot": screenshot = Path.GetFullPath(Next()); break;
                default: file = args[i]; break;
            }
        }

        if (file is null || framesPerView < 1 || idleSeconds < 0 || allocFrames < 1)
        {
            Console.Error.WriteLine("usage: quartzveil-bare VIEWS-FILE [--frames-per-view N>=1] [--idle-seconds S>=0] [--alloc-frames F>=1] [--screenshot PNG]");
            return 2;
        }

        var list = ViewList.Read(file);
        // Set before any drawing because SvgTypefaces keeps its first answer, even an empty one.
        // The fonts folder is the sprites folder's sibling: /c/sprites gives /c/fonts.
        Quartzveil.Desktop.SvgTypefaces.FontsFolder = Path.Combine(Path.GetDirectoryName(list.SpritesDir)!, "fonts");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Raylib reads these flags while it creates the window, so they go before InitWindow.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(list.Width, list.Height, "QUARTZVEIL2 bare");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("quartzveil-bare: no window could be opened");
            return 2;
        }

        Raylib.SetTargetFPS(60);
        try
        {
            // Disposed on leaving the try block, before the finally closes the window: unloading
            // textures needs the graphics context the window owns.
            using var sprites = new SpriteTextures(list.SpritesDir);
            return Run(list, sprites, framesPerView, idleSeconds, allocFrames, screenshot);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static int Run(ViewList list, SpriteTextures sprites, int framesPerView, double idleSeconds, int allocFrames, string? screenshot)
    {
        // ViewList.Read throws on a file without views, so index 0 exists.
        var first = list.Views[0];
        sprites.Prepare(first);
        Draw(first, sprites, screenshot);
        // Read after Draw returns, so with a screenshot the figure includes the PNG export.
        var firstFrameMs = BenchProbe.MillisecondsSinceStart();
        var memoryAtStart = BenchProbe.Memory(peak: false);

        var frames = new BenchFrameLog(list.Views.Count * framesPerView);
        foreach (var view in list.Views)
        {
            for (var f = 0; f < framesPerView; f++)
            {
                if (Raylib.WindowShouldClose()) return 1;
                var started = Stopwatch.GetTimestamp();
                var cpu = BenchProbe.ThreadCpuSeconds();
                // Inside the timed span on purpose: the frame marked as arrived carries the
                // rasterising and upload of sprites not made yet. The first view's sprites already
                // exist from the opening frame.
                if (f == 0) sprites.Prepare(view);
                Draw(view, sprites);
                // Wall time takes in the wait for the 60-a-second pace, which Raylib does inside
                // EndDrawing.
                var wall = Stopwatch.GetElapsedTime(started).TotalSeconds;
                frames.Add(BenchProbe.ThreadCpuSeconds() - cpu, wall, arrived: f == 0);
            }
        }

        var memoryPeak = BenchProbe.Memory(peak: true);

        // Still: the first view again, drawn every frame.
        for (var f = 0; f < 60; f++) Draw(first, sprites);
        var idleStarted = Stopwatch.GetTimestamp();
        var idleCpu = BenchProbe.ProcessCpuSeconds();
        var allocPerFrame = double.NaN;
        // Created before the allocation baseline below is read, so its own memory is not counted
        // as the frames'.
        var steady = new BenchFrameLog(allocFrames);
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        // Ends only when both the frame count and the time are reached. By default 300 frames take
        // about 5 seconds at full pace, and the loop goes on to 20; with 0 idle seconds it still
        // draws all 300, so allocPerFrame gets its value.
        for (var f = 1; f <= allocFrames || Stopwatch.GetElapsedTime(idleStarted).TotalSeconds < idleSeconds; f++)
        {
            if (Raylib.WindowShouldClose()) return 1;
            var started = Stopwatch.GetTimestamp();
            var cpu = BenchProbe.ThreadCpuSeconds();
            Draw(first, sprites);
            // Later frames are drawn without being logged and count only towards the idle CPU
            // share.
            if (f > allocFrames) continue;
            steady.Add(BenchProbe.ThreadCpuSeconds() - cpu, Stopwatch.GetElapsedTime(started).TotalSeconds, arrived: false);
            if (f == allocFrames) allocPerFrame = (GC.GetAllocatedBytesForCurrentThread() - allocated) / (double)allocFrames;
        }

        var idleWall = Stopwatch.GetElapsedTime(idleStarted).TotalSeconds;
        // CPU seconds over wall seconds: 0.6 s of CPU in 20 s gives 3 percent.
        var idlePercent = 100 * (BenchProbe.ProcessCpuSeconds() - idleCpu) / idleWall;

        Console.Out.WriteLine(new BenchReport
        {
            Program = "bare",
            Views = list.Views.Count,
            Frames = frames.Count,
            FirstFrameMs = firstFrameMs,
            MemoryAtStart = memoryAtStart,
            MemoryPeak = memoryPeak,
            FrameCpuP50Ms = frames.CpuPercentile(50) * 1000,
            FrameCpuP99Ms = frames.CpuPercentile(99) * 1000,
            FirstVisitWorstMs = frames.WorstArrival() * 1000,
            FirstVisitWorstCpuMs = frames.WorstArrival(cpu: true) * 1000,
            SteadyCpuP50Ms = steady.CpuPercentile(50) * 1000,
            SteadyCpuP99Ms = steady.CpuPercentile(99) * 1000,
            IdleCpuPercent = idlePercent,
            AllocatedBytesPerFrame = allocPerFrame,
        });
        return 0;
    }

    private static void Draw(BenchView view, SpriteTextures sprites, string? screenshot = null)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Ink);
        // Indexed, not foreach: an interface's enumerator is an allocation every frame.
        for (var i = 0; i < view.Steps.Count; i++)
        {
            var step = view.Steps[i];
            switch (step.Kind)
            {
                case DrawKind.Rect:
                    Raylib.DrawRectangle((int)step.Dest.X, (int)step.Dest.Y, (int)step.Dest.Width, (int)step.Dest.Height, step.Tint);
                    break;
                case DrawKind.Scissor:
                    Raylib.BeginScissorMode((int)step.Dest.X, (int)step.Dest.Y, (int)step.Dest.Width, (int)step.Dest.Height);
                    break;
                case DrawKind.Unscissor:
                    Raylib.EndScissorMode();
                    break;
                // A sprite without a texture, such as one whose SVG gave no picture, fails this
                // guard, matches no other case and is skipped.
                case DrawKind.Sprite when sprites.Get(step) is { } texture:
                    // A negative source size makes Raylib flip the texture on that axis: 200
                    // pixels mirrored in X becomes a width of -200, while the destination stays
                    // the same.
                    var source = new Rectangle(0, 0, step.MirrorX ? -texture.Width : texture.Width, step.MirrorY ? -texture.Height : texture.Height);
                    Raylib.DrawTexturePro(texture, source, step.Dest, step.Origin, step.Rotation, step.Tint);
                    break;
            }
        }

        if (screenshot is not null)
        {
            // Read before EndDrawing: once the buffers swap, the back buffer holds nothing worth saving.
            var image = Raylib.LoadImageFromScreen();
            Raylib.ExportImage(image, screenshot);
            Raylib.UnloadImage(image);
        }

        Raylib.EndDrawing();
    }
}

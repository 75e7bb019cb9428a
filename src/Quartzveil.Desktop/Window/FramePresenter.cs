using System.Diagnostics;
using Quartzveil.Engine;
using Raylib_cs;

namespace Quartzveil.Desktop;

/// <summary>
/// Puts a runtime's scene on screen, one frame at a time. When playing, a frame that would look exactly like the
/// last one is not drawn: the window keeps showing it and only input is read. A still view then costs next to
/// nothing, even where drawing is done in software. A frame whose pictures are not on the GPU yet keeps the last
/// one too; a screenshot waits for them. It reads no events: the window reads them as the next frame starts.
/// </summary>
internal sealed class FramePresenter(Log log, SceneRenderer renderer, FramePacer pacer) : IDisposable
{
    // A still picture is drawn again now and then anyway, in case the window system lost what it showed (a
    // window without a compositor that was covered). Each such redraw is a whole frame of work for a software
    // renderer, so it is rare; the window gaining or losing focus, which is when it is usually uncovered, redraws too.
    private const int RedrawStillEvery = 120;

    // A frame whose pictures are not all on the GPU yet keeps the previous one on screen, but not for longer
    // than this: a worker that cannot keep up (a scene full of new art) must not freeze the window.
    private const int LongestWait = 60;

    // A screenshot is of the whole picture: it waits for the worker, up to this long.
    private static readonly TimeSpan ScreenshotWait = TimeSpan.FromSeconds(20);

    private static readonly TimeSpan PlanAfterDrawingWithin = TimeSpan.FromMilliseconds(0.4);
    private const int PlanWithinFrames = 30;

    private readonly List<Camera> cameras = [];
    private Runtime? camerasOf;
    private long camerasTree;
    private long camerasComponents;
    private (int Width, int Height) drawnSize = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    private int waitedFrames;
    private int? lastFingerprint;
    private int stillFrames;
    private int drawnUnplanned;

    // How long frames kept the previous picture while theirs went up: each wait's length, in frames, by length.
    private readonly int[] waits = new int[LongestWait + 1];
    private long peakTextureBytes;
    private long peakNeededBytes;

    // How long the pictures took to settle (everything asked for, now or ahead, up) each time they went unsettled.
    private readonly int[] settles = new int[LongestSettle + 1];
    private const int LongestSettle = 600;
    private int unsettledFrames;

    // The frame being shown, set as it starts (see Frame).
    private IReadOnlyList<SceneObject> order = [];
    private Letterbox box;
    private Letterbox? lastBox;
    private int width;
    private int height;
    private Func<string, string> spritePath = null!;

    // The library spritePath was made for: one delegate, made again only when a restart brings another.
    private SceneLibrary? spritePathOf;

    /// <summary>How many frames were really drawn, not left as they were.</summary>
    public long DrawnFrames { get; private set; }

    /// <summary>True when every picture asked for, for this frame or ahead, is on the GPU: the frames are steady.</summary>
    public bool PicturesSettled => renderer.Idle;

    /// <summary>How the canvas sat on screen in the last frame shown.</summary>
    public Letterbox Letterbox => lastBox ?? Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    /// <summary>How many pictures are on the GPU and their bytes.</summary>
    public (int Textures, long Bytes) TextureUse => (renderer.SpriteTextures + renderer.TextTextures, renderer.TextureBytes);

    /// <summary>
    /// How many pictures the look-ahead holds (what a tap on the shown view leads to, the walls, the bar) and how many
    /// of them are not on the GPU yet: 0 missing once it has had its frames.
    /// </summary>
    public (int Planned, int Missing) LookAhead => (renderer.PlannedPictures, renderer.PlannedMissing);

    /// <summary>Shows the runtime's scene; with <paramref name="screenshot"/> also saves the drawn frame there as PNG.</summary>
    /// <param name="began">When the frame began (<see cref="FramePacer.TakeFrameStart"/>).</param>
    /// <returns>False when the screenshot could not be saved.</returns>
    public bool Show(Runtime runtime, string? screenshot, long began)
    {
        renderer.BeginFrame(unbounded: DrawnFrames == 0);
        Frame(runtime);
        var ready = Ready(runtime, screenshot);
        // After a resize the old picture no longer fits the window: drawing what is ready beats keeping it.
        var resized = (width, height) != drawnSize;
        if (!ready && pacer.Paced && DrawnFrames == 0) ready = AwaitFirstPictures();
        if (!ready && !resized && ++waitedFrames < LongestWait)
        {
            Keep(runtime);
            return true;
        }

        if (waitedFrames > 0) waits[waitedFrames]++;
        waitedFrames = 0;
        if (Still(screenshot))
        {
            Keep(runtime);
            return true;
        }

        var saved = Draw(screenshot);
        DrawnFrames++;
        if (DrawnFrames == 1) RasterWarmUp.FirstViewShown();
        // A frame that drew is mostly the one a view changed in: what can be seen next from there is worked
        // out in the next frame that draws nothing, unless this one still has the time or frames keep drawing.
        if (Stopwatch.GetElapsedTime(began) < PlanAfterDrawingWithin || ++drawnUnplanned >= PlanWithinFrames) PlanAhead(runtime);
        return saved;
    }

    /// <summary>What is left of the frame's share of time puts pictures on the GPU.</summary>
    public void EndFrame(long began)
    {
        renderer.EndFrame(began);
        peakTextureBytes = Math.Max(peakTextureBytes, renderer.TextureBytes);
        // Measured once each time the pictures settle: then all that was planned is up.
        if (!renderer.Idle)
        {
            unsettledFrames++;
            return;
        }

        if (unsettledFrames == 0) return;
        settles[Math.Min(unsettledFrames, LongestSettle)]++;
        unsettledFrames = 0;
        peakNeededBytes = Math.Max(peakNeededBytes, renderer.PlannedBytes);
    }

    public void Dispose()
    {
        LogWaits();
        renderer.Dispose();
    }

    // What a player felt of the pictures: how often and how long a changed frame waited for them, how long they
    // took to settle, and the most the textures took, in screens of the last window size.
    private void LogWaits()
    {
        var screen = Letterbox.CanvasWidth * Letterbox.CanvasHeight * 4;
        log.Info($"Pictures: {DrawnFrames} frames drawn, {Count(waits)} waited for their pictures (median {Percentile(waits, 0.5)} frames, "
            + $"p90 {Percentile(waits, 0.9)}, longest {Percentile(waits, 1)}); they settled {Count(settles)} times (median {Percentile(settles, 0.5)} frames, "
            + $"p90 {Percentile(settles, 0.9)}, longest {Percentile(settles, 1)}); the textures took at most {peakTextureBytes / (1024.0 * 1024):F1} MB, "
            + $"{peakTextureBytes / screen:F1} screens (budget {renderer.BudgetBytes / screen:F1}); a view, where it leads and what stays resident "
            + $"took at most {peakNeededBytes / screen:F1} screens.");
    }

    private static int Count(int[] counts)
    {
        var total = 0;
        foreach (var c in counts) total += c;
        return total;
    }

    // The length, in frames, that this share of the counted lengths do not exceed.
    private static int Percentile(int[] counts, double share)
    {
        var total = Count(counts);
        var seen = 0;
        for (var i = 1; i < counts.Length; i++)
        {
            seen += counts[i];
            if (seen >= share * total && total > 0) return i;
        }

        return 0;
    }

    private void Frame(Runtime runtime)
    {
        width = Raylib.GetScreenWidth();
        height = Raylib.GetScreenHeight();
        ActiveCameras(runtime);
        box = CameraView.MainBox(cameras, width, height) ?? Letterbox.Fit(width, height);
        lastBox = box;
        order = runtime.DrawOrder();
        if (!ReferenceEquals(spritePathOf, runtime.Scenes))
        {
            spritePathOf = runtime.Scenes;
            spritePath = runtime.Scenes.SpritePath;
        }
    }

    // The cameras change only with the tree or its components: collected every frame, the walk over the whole
    // tree took more of a still frame than anything else in it.
    private void ActiveCameras(Runtime runtime)
    {
        if (ReferenceEquals(camerasOf, runtime) && camerasTree == runtime.TreeVersion && camerasComponents == runtime.ComponentsVersion) return;
        camerasOf = runtime;
        camerasTree = runtime.TreeVersion;
        camerasComponents = runtime.ComponentsVersion;
        Camera.Active(runtime, cameras);
    }

    // A screenshot asks for what lies ahead too, and waits for every picture of its own view.
    private bool Ready(Runtime runtime, string? screenshot)
    {
        var ready = Prepare();
        if (screenshot is null) return ready;
        renderer.PlanAhead(runtime, box, spritePath);
        return WaitForPictures();
    }

    // Looks exactly like the last frame drawn; when playing it is not drawn again (but see RedrawStillEvery).
    private bool Still(string? screenshot)
    {
        var fingerprint = HashCode.Combine(
            SceneFingerprint.Of(order, box, width, height), CameraView.Fingerprint(cameras), renderer.Arrivals, (bool)Raylib.IsWindowFocused());
        if (pacer.Paced && screenshot is null && fingerprint == lastFingerprint && ++stillFrames < RedrawStillEvery) return true;
        lastFingerprint = fingerprint;
        stillFrames = 0;
        return false;
    }

    // The window goes on showing the last frame drawn.
    private void Keep(Runtime runtime) => PlanAhead(runtime);

    private bool Draw(string? screenshot)
    {
        drawnSize = (width, height);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(GameWindow.Ink);
        if (cameras.Count == 0) DrawCanvas();
        else
        {
            foreach (var camera in cameras) CameraView.Draw(camera, width, height, renderer, order, spritePath);
        }

        // Read before EndDrawing: once the buffers swap, the back buffer holds nothing worth saving.
        var saved = screenshot is null || SaveScreen(screenshot);
        // EndDrawing would also read the window's events, before the frame's rest rather than after it, so that
        // a frame would answer only what came before the last one was shown; the input reader reads them instead.
        Rlgl.DrawRenderBatchActive();
        Raylib.SwapScreenBuffer();
        return saved;
    }

    // A scene without cameras (a test's own content) still shows its canvas, letterboxed on Ink.
    private void DrawCanvas()
    {
        var x = (int)box.OffsetX;
        var y = (int)box.OffsetY;
        var w = (int)MathF.Ceiling(box.CanvasWidth);
        var h = (int)MathF.Ceiling(box.CanvasHeight);
        Raylib.DrawRectangle(x, y, w, h, GameWindow.Cream);
        Raylib.BeginScissorMode(x, y, w, h);
        renderer.Draw(order, box, spritePath);
        Raylib.EndScissorMode();
    }

    // Behind what the frame needed: the worker turns to it once the frame's own pictures are done.
    private void PlanAhead(Runtime runtime)
    {
        drawnUnplanned = 0;
        renderer.PlanAhead(runtime, box, spritePath);
    }

    private bool Prepare(bool exact = false)
    {
        if (cameras.Count == 0) return renderer.Prepare(order, box, spritePath, exact);
        var ready = true;
        foreach (var camera in cameras)
        {
            if (CameraView.DrawBox(camera, width, height) is { } cameraBox) ready &= renderer.Prepare(order, cameraBox, spritePath, exact);
        }

        return ready;
    }

    /// <summary>
    /// Before the first picture has been drawn, a frame whose pictures are still being made waits for them within
    /// its own slot rather than sleeping the slot out: the start is over the moment they arrive, not at the frame
    /// after. The game steps no more often for it; only this frame's drawing may come later within its 1/60 s.
    /// </summary>
    private bool AwaitFirstPictures()
    {
        while (pacer.SlotHasTime)
        {
            Thread.Sleep(1);
            renderer.Pump();
            if (Prepare()) return true;
        }

        return false;
    }

    private bool WaitForPictures()
    {
        var waited = Stopwatch.StartNew();
        while (!Prepare(exact: true))
        {
            if (waited.Elapsed > ScreenshotWait)
            {
                log.Warning("The screenshot is taken before every picture of the view was ready.");
                return false;
            }

            Thread.Sleep(1);
            renderer.Pump(unbounded: true);
        }

        return true;
    }

    private static bool SaveScreen(string path)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var image = Raylib.LoadImageFromScreen();
        try
        {
            return Raylib.ExportImage(image, full);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}

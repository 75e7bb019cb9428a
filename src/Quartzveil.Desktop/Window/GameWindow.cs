using System.Diagnostics;
using Quartzveil.Engine;
using Raylib_cs;

namespace Quartzveil.Desktop;

/// <summary>
/// The game's one window: portrait, resizable, the 900 × 1600 canvas letterboxed inside it. Each frame it ties
/// the pacer (<see cref="FramePacer"/>), the input reader (<see cref="InputReader"/>) and the presenter
/// (<see cref="FramePresenter"/>) together; the loop that drives it lives with its callers.
/// </summary>
public sealed class GameWindow : IDisposable
{
    public const string Name = "QUARTZVEIL2";
    public const int PreferredWidth = 540;
    public const int PreferredHeight = 960;
    public const int MinimumWidth = 270;
    public const int MinimumHeight = 480;

    public static readonly Color Ink = new(0x2B, 0x2D, 0x42, 0xFF);
    public static readonly Color Cream = new(0xF4, 0xEB, 0xD9, 0xFF);

    // The icon is drawn from the content's own SVG, at a size every window system scales down from cleanly.
    private const string IconSprite = "app/icon.svg";
    private const int IconPixels = 256;

    // The icon is made once the pictures are settled, or at the latest this many frames after the first.
    private const int IconLatestFrames = 120;

    private readonly Log log;
    private readonly FramePacer pacer;
    private readonly InputReader input;
    private readonly FramePresenter presenter;
    private readonly X11WindowState? windowState;
    private SystemLanguage titleLanguage;
    private bool iconDone;
    private Task<RgbaImage?>? icon;
    private int framesBeforeIcon;
    private bool inputRead;
    private bool framed;
    private bool closed;

    // Full screen at the monitor's own size; back in a window, the size it had before.
    private (int Width, int Height) windowedSize;

    private GameWindow(Log log, bool paced, NativeWindow native, SceneRenderer renderer)
    {
        this.log = log;
        pacer = new FramePacer(paced);
        input = new InputReader(native.ButtonEvents);
        presenter = new FramePresenter(log, renderer, pacer);
        titleLanguage = native.TitleLanguage;
        windowState = native.WindowState;
    }

    /// <param name="paced">60 frames a second with vsync, as for play; false draws as fast as it can (scenarios).</param>
    /// <param name="size">A fixed window size; null fits the preferred size to the monitor.</param>
    /// <param name="textureBudget">What the textures may take together, in bytes (the content's "textureBudgetMB").</param>
    /// <param name="first">The runtime the window will show first: its view is rasterised while the window opens.</param>
    public static GameWindow Open(
        Log log, bool paced, (int Width, int Height)? size = null, long textureBudget = SceneRenderer.DefaultBudgetBytes, Runtime? first = null)
    {
        if (DisplayProbe.Problem(out var monitor) is { } problem) throw new WindowUnavailableException(problem);
        var windowed = WindowPlan.WindowedSize(size, monitor);
        var renderer = Renderer(log, windowed, textureBudget, first);
        try
        {
            return Attach(log, paced, OpenNative(paced, windowed, fitted: size is null), renderer);
        }
        catch
        {
            renderer.Dispose();
            throw;
        }
    }

    /// <summary>
    /// The renderer a window will draw with, the first view of <paramref name="first"/> already asked of the
    /// worker. It needs no window and no OpenGL (nothing is uploaded until a frame), so the start thread may make
    /// it while the main thread opens the window; it belongs to whoever made it until <see cref="Attach"/>.
    /// </summary>
    internal static SceneRenderer Renderer(Log log, (int Width, int Height)? size, long textureBudget, Runtime? first)
    {
        LargeAllocations.ReturnToSystem();
        RasterWarmUp.Begin(log);
        // Opening a window and its OpenGL context takes a good part of the start; the worker needs neither, so
        // the first view's pictures are made meanwhile, at the size the window is about to have.
        var renderer = new SceneRenderer(log, textureBudget);
        if (first is null) return renderer;
        var (width, height) = size ?? (PreferredWidth, PreferredHeight);
        var cameras = Camera.Active(first);
        var spritePath = first.Scenes.SpritePath;
        if (cameras.Count == 0) renderer.Prepare(first.DrawOrder(), Letterbox.Fit(width, height), spritePath);
        foreach (var camera in cameras)
        {
            if (CameraView.DrawBox(camera, width, height) is { } box) renderer.Prepare(first.DrawOrder(), box, spritePath);
        }

        return renderer;
    }

    /// <summary>
    /// Opens the native window and its OpenGL context: on the main thread only, as GLFW requires. Closed by the
    /// window <see cref="Attach"/> makes of it, or by <see cref="CloseNative"/> when none is made.
    /// </summary>
    /// <param name="size">The size planned for it (<see cref="WindowPlan.WindowedSize"/>).</param>
    /// <param name="fitted">The size was fitted to the monitor, not asked for: the window is centred on the monitor.</param>
    internal static NativeWindow OpenNative(bool paced, (int Width, int Height) size, bool fitted)
    {
        // Raylib's own chatter would drown the game's log on standard output; its warnings still show.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(paced ? ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint : ConfigFlags.ResizableWindow);
        // X11 takes the window's class from the first title: the bare name keeps it the same in every language,
        // so a desktop entry can claim the window (StartupWMClass).
        Raylib.InitWindow(size.Width, size.Height, Name);
        if (!Raylib.IsWindowReady())
            throw new WindowUnavailableException("No window could be opened: Raylib could not set up the display or OpenGL.");
        // The system's language until the first frame tells the game's own choice (--lang may differ).
        var language = SystemFacts.LanguageFrom(null);
        Raylib.SetWindowTitle(TitleIn(language));
        Raylib.SetWindowMinSize(MinimumWidth, MinimumHeight);
        if (fitted) FitToMonitor();
        // Escape is the game's back key; only closing the window quits.
        Raylib.SetExitKey(KeyboardKey.Null);
        // No frame cap of Raylib's: it ends each frame in a busy wait. The window paces itself, sleeping (see Rest).
        Raylib.SetTargetFPS(0);
        // Listening starts with the window, not with the game's window made of it: a tap on it before the first
        // frame is read is the player's too.
        return new NativeWindow(language, X11ButtonEvents.Open(), X11WindowState.Open());
    }

    /// <summary>
    /// Draws once offscreen, on the main thread while it waits for the start thread: the OpenGL driver's first
    /// draw (a software one compiles its shaders then) would otherwise fall in the first frame.
    /// </summary>
    internal static void WarmDrawing()
    {
        var target = Raylib.LoadRenderTexture(8, 8);
        try
        {
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(Ink);
            Raylib.DrawRectangle(0, 0, 4, 4, Cream);
            Raylib.EndTextureMode();
        }
        finally
        {
            Raylib.UnloadRenderTexture(target);
        }
    }

    /// <summary>Closes a window <see cref="OpenNative"/> opened and no <see cref="GameWindow"/> took.</summary>
    internal static void CloseNative(NativeWindow native)
    {
        native.ButtonEvents?.Dispose();
        native.WindowState?.Dispose();
        Raylib.CloseWindow();
    }

    /// <summary>The game's window on the native one <see cref="OpenNative"/> opened, drawing with <paramref name="renderer"/>, which it then owns.</summary>
    internal static GameWindow Attach(Log log, bool paced, NativeWindow native, SceneRenderer renderer)
    {
        // The window may have been up a while (the start thread still booting): the pointer may have come in and
        // tapped. The first frame's input reads those events (InputReader), the taps the X server counted meanwhile too.
        return new GameWindow(log, paced, native, renderer);
    }

    /// <summary>The window's title: the game's name and the room's, in the player's language.</summary>
    internal static string TitleIn(SystemLanguage language) =>
        language == SystemLanguage.Japanese ? Name + " — おもちゃ職人の屋根裏部屋" : Name + " — The Toymaker's Attic";

    public bool CloseRequested => Raylib.WindowShouldClose();

    /// <summary>How many frames were really drawn, not left as they were (the bench tells the two apart).</summary>
    public long DrawnFrames => presenter.DrawnFrames;

    /// <summary>When the last drawn frame was handed to the screen, as a timestamp: the bench times a tap's answer to it.</summary>
    public long LastDrawnAt { get; private set; }

    /// <summary>How the canvas sat on screen in the last frame shown: where a design pixel is in the window.</summary>
    internal Letterbox Letterbox => presenter.Letterbox;

    /// <summary>
    /// Minimised by the player. Raylib's flag holds on Windows and macOS; on X11 GLFW may never hear of the iconify,
    /// so the window manager's own record of the window is asked as well.
    /// </summary>
    public bool Minimized => Raylib.IsWindowMinimized() || windowState?.Minimized() == true;

    /// <summary>Puts the remembered choices into effect.</summary>
    public void Apply(DesktopSettings choices)
    {
        Raylib.SetMasterVolume(choices.Muted ? 0f : 1f);
        if (choices.Fullscreen != Raylib.IsWindowFullscreen()) ToggleFullscreen();
    }

    /// <summary>M mutes and unmutes; F11 and Alt+Enter switch full screen. True when a choice changed.</summary>
    public bool ReadConveniences(DesktopSettings choices)
    {
        var changed = false;
        if (Raylib.IsKeyPressed(KeyboardKey.M))
        {
            choices.Muted = !choices.Muted;
            Raylib.SetMasterVolume(choices.Muted ? 0f : 1f);
            changed = true;
        }

        var alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && Raylib.IsKeyPressed(KeyboardKey.Enter)))
        {
            ToggleFullscreen();
            choices.Fullscreen = Raylib.IsWindowFullscreen();
            changed = true;
        }

        return changed;
    }

    /// <summary>While the app is in the background: only events are read, and the thread sleeps.</summary>
    public void Idle()
    {
        Raylib.PollInputEvents();
        Thread.Sleep(50);
    }

    private void ToggleFullscreen()
    {
        if (!Raylib.IsWindowFullscreen())
        {
            windowedSize = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            var monitor = Raylib.GetCurrentMonitor();
            Raylib.SetWindowSize(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
            Raylib.ToggleFullscreen();
        }
        else
        {
            Raylib.ToggleFullscreen();
            if (windowedSize.Width > 0) Raylib.SetWindowSize(windowedSize.Width, windowedSize.Height);
        }
    }

    /// <summary>Starts a frame; the seconds since the previous one started.</summary>
    public float BeginFrame() => pacer.BeginFrame();

    public void UpdateScreenFacts(SystemFacts facts)
    {
        facts.ScreenWidth = Raylib.GetScreenWidth();
        facts.ScreenHeight = Raylib.GetScreenHeight();
    }

    /// <summary>The pointer and keys of this frame, the pointer in design pixels through how the last frame sat on screen.</summary>
    public InputSnapshot ReadInput()
    {
        inputRead = true;
        // Where the canvas sits is known once a frame has been framed; until then the window's events wait in
        // their queues, so that a tap made before the first frame lands where it was aimed, in the next one.
        return framed ? input.Read(presenter.Letterbox) : InputSnapshot.None;
    }

    /// <summary>
    /// Shows the runtime's scene; with <paramref name="screenshot"/> also saves the drawn frame there as PNG.
    /// A frame that would look like the last one, or whose pictures are not ready, is left as it was
    /// (<see cref="FramePresenter"/>); then the frame rests until the next is due.
    /// </summary>
    /// <returns>False when the screenshot could not be saved.</returns>
    public bool Present(Runtime runtime, string? screenshot = null)
    {
        var began = pacer.TakeFrameStart();
        Dress(runtime);
        var drawn = DrawnFrames;
        var saved = presenter.Show(runtime, screenshot, began);
        framed = true;
        if (DrawnFrames != drawn) LastDrawnAt = Stopwatch.GetTimestamp();
        // A caller that reads no input (a scenario, a screenshot) still has the window's events read each frame:
        // the window system must hear back, and closing or resizing it must be noticed.
        if (!inputRead) Raylib.PollInputEvents();
        inputRead = false;
        presenter.EndFrame(began);
        pacer.Rest();
        return saved;
    }

    /// <summary>True when every picture asked for, for this frame or ahead, is on the GPU: the frames are steady.</summary>
    public bool PicturesSettled => presenter.PicturesSettled;

    /// <summary>How many pictures the window holds on the GPU and their bytes; benchmarks and tests read it.</summary>
    public (int Textures, long Bytes) TextureUse => presenter.TextureUse;

    /// <summary>What the look-ahead holds for the next tap, and how much of it is not on the GPU yet (benchmarks read it).</summary>
    public (int Planned, int Missing) LookAhead => presenter.LookAhead;

    public void Dispose()
    {
        if (closed) return;
        closed = true;
        // An icon still being drawn is native code at work: the process must not tear Skia down under it.
        try
        {
            icon?.Wait(TimeSpan.FromSeconds(2));
        }
        catch (AggregateException)
        {
            // Told in the log already; a window closing has no use for its icon.
        }

        presenter.Dispose();
        input.Dispose();
        windowState?.Dispose();
        Raylib.CloseWindow();
    }

    /// <summary>The title in the language the game chose, and once the icon from the content the game runs.</summary>
    private void Dress(Runtime runtime)
    {
        if (runtime.System.Language != titleLanguage)
        {
            titleLanguage = runtime.System.Language;
            Raylib.SetWindowTitle(TitleIn(titleLanguage));
        }

        if (!iconDone) DressIcon(runtime);
    }

    /// <summary>
    /// Makes the icon on a thread of its own, once the first view and what lies ahead of it are made (or a couple
    /// of seconds on), and sets it in the first frame after. Made here, on the frame thread, it held a frame up
    /// for over 100 ms: the SVG parsing it needs waits its turn behind the raster threads' and the warm-up's.
    /// </summary>
    private void DressIcon(Runtime runtime)
    {
        if (icon is null)
        {
            if (DrawnFrames == 0 || (!PicturesSettled && ++framesBeforeIcon < IconLatestFrames)) return;
            var path = runtime.Scenes.SpritePath(IconSprite);
            icon = Task.Run(() => MakeIcon(log, path));
            return;
        }

        if (!icon.IsCompleted) return;
        iconDone = true;
        if (icon.Result is { } made) SetIcon(made);
    }

    private static RgbaImage? MakeIcon(Log log, string path)
    {
        // Other content (a test's, a mod's) need not bring an icon; the window system's own one is fine then.
        if (!File.Exists(path)) return null;
        try
        {
            using var picture = SvgRasterizer.Load(path, out var problem);
            if (picture is not null) return SvgRasterizer.Rasterize(picture, IconPixels, IconPixels);
            log.Warning($"The window icon {path} {problem}; the window keeps the system's icon.");
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            log.Warning($"The window icon {path} could not be drawn ({e.Message}); the window keeps the system's icon.");
        }

        return null;
    }

    private static unsafe void SetIcon(RgbaImage icon)
    {
        // The window system copies the pixels, so they need to stay put only for the call.
        fixed (byte* p = icon.Pixels)
        {
            Raylib.SetWindowIcon(new Image
            {
                Data = p,
                Width = icon.Width,
                Height = icon.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            });
        }
    }

    /// <summary>
    /// Centres the window on its monitor. It was opened at the size planned for that monitor; only where the plan
    /// could not know the monitor (no X11) or GLFW put the window on another one is it fitted again here, and the
    /// game learns the new size with its first frame.
    /// </summary>
    private static void FitToMonitor()
    {
        var monitor = Raylib.GetCurrentMonitor();
        var monitorWidth = Raylib.GetMonitorWidth(monitor);
        var monitorHeight = Raylib.GetMonitorHeight(monitor);
        if (monitorWidth <= 0 || monitorHeight <= 0) return;
        var (width, height) = InitialSize(monitorWidth, monitorHeight);
        if (width != Raylib.GetScreenWidth() || height != Raylib.GetScreenHeight()) Raylib.SetWindowSize(width, height);
        var origin = Raylib.GetMonitorPosition(monitor);
        Raylib.SetWindowPosition((int)origin.X + (monitorWidth - width) / 2, (int)origin.Y + (monitorHeight - height) / 2);
    }

    internal static (int Width, int Height) InitialSize(int monitorWidth, int monitorHeight)
    {
        var height = Math.Min(PreferredHeight, (int)(monitorHeight * 0.9f));
        var width = (int)MathF.Round(height * Camera.DesignWidth / Camera.DesignHeight);
        if (width > monitorWidth * 0.9f)
        {
            width = (int)(monitorWidth * 0.9f);
            height = (int)MathF.Round(width * Camera.DesignHeight / Camera.DesignWidth);
        }

        return (Math.Max(MinimumWidth, width), Math.Max(MinimumHeight, height));
    }
}

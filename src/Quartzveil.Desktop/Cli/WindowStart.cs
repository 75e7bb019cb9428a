using Quartzveil.Engine;
using Quartzveil.Game;

namespace Quartzveil.Desktop;

/// <summary>
/// The start of a window played by a person, with its two slow halves side by side. The main thread, the only
/// one that calls Raylib and GLFW, opens the window and its OpenGL context. Meanwhile a start thread does what
/// every start does, in the order it always had: the content check, then the data folder's lock and the log,
/// then the first scene booted (the save read), then the first view asked of the raster worker. The start
/// thread alone builds the session, the runtime and the renderer and hands them over once, as its result: the
/// main thread touches none of them before it has that result, and the start thread none after.
/// </summary>
public static class WindowStart
{
    /// <param name="watcher">Looks on at the played window's frames (the bench).</param>
    /// <returns>0 after a normal quit; 2 for broken content, no window, or a scene that does not load.</returns>
    public static int Play(GameLaunch launch, (int Width, int Height)? windowSize, IPlayWatcher? watcher = null)
    {
        // A player's pictures drawn at this size before are read back from the cache folder rather than drawn;
        // only while this window plays, so that nothing else in the process (a test) shares the player's cache.
        var before = RasterDiskCache.Shared;
        RasterDiskCache.Shared ??= RasterDiskCache.InUserCache();
        try
        {
            return Played(launch, windowSize, watcher);
        }
        finally
        {
            RasterDiskCache.Shared = before;
        }
    }

    private static int Played(GameLaunch launch, (int Width, int Height)? windowSize, IPlayWatcher? watcher)
    {
        // The first SVG's parse is the longest single step before the first picture, and needs nothing of the start.
        RasterWarmUp.BeginSvg();
        // The YAML reader's first use, some 20 ms, is taken on the side while the start thread gets to its first scene.
        Task.Run(SceneLibrary.WarmUp);
        // The start thread is started first, before anything else here takes time; it learns whether there is a
        // display before it would boot, which is long after this thread has asked.
        var displayAsked = new TaskCompletionSource<DisplayAnswer>(TaskCreationOptions.RunContinuationsAsynchronously);
        // A thread of its own: the pool's threads start slowly this early, and the start thread is busy throughout.
        var start = Task.Factory.StartNew(() => Start(launch, windowSize, displayAsked.Task, UserCache.Folder()), TaskCreationOptions.LongRunning);
        string? display;
        (int Width, int Height)? monitor;
        try
        {
            display = DisplayProbe.Problem(out monitor);
        }
        catch (Exception e)
        {
            // The start thread waits for this answer: it must have one, even this.
            displayAsked.SetException(e);
            throw;
        }

        displayAsked.SetResult(new DisplayAnswer(display, monitor));

        var windowProblem = display;
        NativeWindow? opened = null;
        Exception? windowFault = null;
        if (display is null)
        {
            try
            {
                // At the size the start thread plans with too (WindowPlan), from the same monitor.
                opened = GameWindow.OpenNative(paced: true, WindowPlan.WindowedSize(windowSize, monitor), fitted: windowSize is null);
                // Only while this thread would otherwise wait: once the game is handed over, its frame comes first.
                if (!start.IsCompleted) GameWindow.WarmDrawing();
            }
            catch (WindowUnavailableException e)
            {
                windowProblem = e.Message;
            }
            catch (Exception e)
            {
                // Not told before the start thread is done: its findings come first, and its session holds the lock.
                windowFault = e;
            }
        }

        StartedGame started;
        try
        {
            started = start.GetAwaiter().GetResult();
        }
        catch
        {
            if (opened is not null) GameWindow.CloseNative(opened);
            throw;
        }

        using var session = started.Session;
        using var web = started.Web;
        if (started.Refusal is not null || started.LoadError is not null || windowProblem is not null || windowFault is not null || opened is not { } native)
        {
            // The window may be up already; it closes before the reason is told, as if it had never opened.
            if (opened is not null) GameWindow.CloseNative(opened);
            started.Renderer?.Dispose();
            started.Runtime?.Shutdown();
            RasterWarmUp.Settle(TimeSpan.FromSeconds(2));
            if (started.Refusal is { } list) Console.Out.Write(list);
            else if (started.LoadError is { } e) ScenarioHost.PrintLoadErrors(e, Console.Out);
            else if (windowFault is not null) throw windowFault;
            else session!.Log.Alert(windowProblem!, LogLevel.Error);
            return 2;
        }

        var runtime = started.Runtime!;
        var renderer = started.Renderer!;
        // The audio device, like everything of Raylib's, opens on this thread; what the boot started plays now.
        var audio = RaylibAudio.Open(runtime.Scenes.SoundPath, session!.Log);
        try
        {
            started.Audio!.Attach(audio ?? (IAudio)new SimulatedAudio(() => runtime.Time, clip => runtime.Scenes.ClipLength(clip)));
            return WindowPlay.Run(
                () => runtime, Console.Out, () => GameWindow.Attach(session.Log, paced: true, native, renderer), launch.SettingsFolder, watcher, started.Choices);
        }
        finally
        {
            audio?.Dispose();
        }
    }

    /// <summary>What the main thread learnt of the display before it opens the window.</summary>
    /// <param name="Problem">Why no window can be opened, or null.</param>
    /// <param name="Monitor">The monitor's size when the display told it.</param>
    internal sealed record DisplayAnswer(string? Problem, (int Width, int Height)? Monitor);

    // The start thread.
    /// <param name="cacheFolder">Where the stamp of the last passed check is kept (<see cref="UserCache"/>); null checks every time.</param>
    internal static StartedGame Start(GameLaunch launch, (int Width, int Height)? windowSize, Task<DisplayAnswer> display, string? cacheFolder = null)
    {
        // One reading of the content for the check and the game: the scenes parsed for the one are not parsed
        // again for the other, and the first scene's trees built for the check are the ones booted.
        var library = launch.Library();
        if (CheckContent(launch, library, cacheFolder) is { } refusal) return new StartedGame { Refusal = refusal };

        var session = new GameSession(launch);
        // Without a display nothing is booted, as no window will show it; this thread only holds the lock until then.
        if (display.Result.Problem is not null) return new StartedGame { Session = session };
        try
        {
            RasterWarmUp.Begin(session.Log);
            // Read once, behind the folder's lock: full screen decides the size the first scene is made for, and
            // the window applies the same choices when it shows.
            var choices = DesktopSettings.Load(launch.SettingsFolder);
            var plan = WindowPlan.Decide(windowSize, display.Result.Monitor, choices);
            var budget = session.TextureBudget(library);
            var audio = new HeldAudio();
            var web = new HttpWebClient();
            Runtime runtime;
            try
            {
                runtime = session.Boot(audio, new SystemBrowser(session.Log), web, plan.Drawn, library);
            }
            catch (SceneLoadException e)
            {
                web.Dispose();
                return new StartedGame { Session = session, LoadError = e };
            }

            return new StartedGame
            {
                Session = session, Runtime = runtime, Audio = audio, Web = web, Choices = choices, Renderer = GameWindow.Renderer(session.Log, plan.Drawn, budget, runtime),
            };
        }
        catch
        {
            session.Dispose();
            throw;
        }
    }

    /// <summary>
    /// The same structural check as <c>quartzveil check</c>, before anything in the data folder is touched, so a
    /// broken scene stops the start with its list, never later with a trace. Content byte for byte as it was at
    /// the last check that passed (<see cref="ContentStamp"/>) is not checked again.
    /// </summary>
    /// <returns>The list the start stops with, or null to go on.</returns>
    internal static string? CheckContent(GameLaunch launch, SceneLibrary library, string? cacheFolder)
    {
        var stamp = ContentStamp.For(launch, cacheFolder);
        if (stamp.IsChecked) return null;
        var report = new StringWriter();
        var loaded = new List<(string Name, SceneLoadResult Result)>();
        if (ContentValidator.RefusesToStart(library, report, loaded)) return report.ToString();
        stamp.RecordPassed();
        foreach (var (name, result) in loaded)
        {
            if (name == launch.Scene) library.KeepForBuild(name, result);
        }

        return null;
    }
}

using System.Globalization;
using System.Text;
using Quartzveil.Engine;
using Quartzveil.Game;

namespace Quartzveil.Desktop;

/// <summary>
/// One run of the program on one data folder: its lock, its log, and the ways to play (window, scenario in
/// the window, headless). A folder that cannot hold the save still plays (the store says so); only a second
/// copy on the same folder, or a log that cannot be opened anywhere, stops the start.
/// </summary>
public sealed class GameSession : IDisposable
{
    private static string? lastLogPath;
    private readonly LogFile logFile;
    private readonly DataFolderLock? folderLock;

    public GameSession(GameLaunch launch)
    {
        Launch = launch;
        // Whatever this run draws, it draws in its own content's font; nothing is read until a text is.
        GameFont.Use(launch.ContentDir);
        if (FolderProblem(launch.DataDir) is null)
        {
            folderLock = DataFolderLock.Take(launch.DataDir)
                ?? throw new StartRefusedException($"another copy of the game is already using the data folder {launch.DataDir}. Close it first, or give this one its own --data-dir.");
            if (folderLock.Blocked is { } why)
            {
                folderLock.Dispose();
                throw new StartRefusedException(why);
            }
        }

        try
        {
            // Behind the lock: no other copy of the game is using the old place while its files leave it.
            var moved = MoveFromOldPlace(launch);
            // A marker straight into the file (not the console) tells one run's lines from the next.
            logFile = OpenLog(launch, $"--- {DateTimeOffset.Now:yyyy-MM-dd HH:mm:ss zzz} quartzveil: content {launch.ContentDir}, scene {launch.Scene}", out var elsewhere);
            lastLogPath = logFile.Path;
            Log = new Log(logFile, echoFrom: launch.EchoFrom);
            if (elsewhere is not null) Log.Info(elsewhere);
            foreach (var (level, text) in moved) Log.Write(level, text);
        }
        catch
        {
            folderLock?.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Where the log goes when the data folder cannot take it: a folder only this user may write, so that nobody
    /// else can have planted a link there for the game to write through. Null when no such folder can be had.
    /// </summary>
    public static string? FallbackLogPath => PrivateFolder() is { } folder ? Path.Combine(folder, FallbackLogName) : null;

    internal static string FallbackLogName => $"quartzveil2-{Environment.UserName}.log";

    // The runtime folder is the session's own (XDG_RUNTIME_DIR, mode 0700); else one of ours in the temporary
    // folder, which everyone may write: it is ours only if it is a folder of this user's that nobody else may
    // enter. One that someone else made first is left alone for a fresh folder of a name nobody can guess.
    private static string? PrivateFolder()
    {
        if (Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR") is { Length: > 0 } runtime && Path.IsPathRooted(runtime) && SafeFile.IsPrivateFolder(runtime))
            return runtime;
        if (OperatingSystem.IsWindows()) return Path.GetTempPath();
        try
        {
            var own = Path.Combine(Path.GetTempPath(), $"quartzveil2-{Environment.UserName}");
            if (!Directory.Exists(own) && !SafeFile.IsLink(own)) Directory.CreateDirectory(own, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            if (SafeFile.IsPrivateFolder(own)) return own;
            return freshFolder ??= Directory.CreateTempSubdirectory($"quartzveil2-{Environment.UserName}-").FullName;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static string? freshFolder;

    public GameLaunch Launch { get; }

    public Log Log { get; }

    /// <summary>A scenario without a window. Each start reads the save from disk again, as a real restart would.</summary>
    public int RunHeadless(string script)
    {
        using var web = ScenarioWeb();
        return HeadlessHost.Run(() => Boot(null, null, web), ScenarioRunner.FromText(script, new GameHooks(), Console.Out), Console.Out);
    }

    /// <summary>Scenarios stay offline unless QUARTZVEIL_CLEAR_HOST names a clear-number service to ask.</summary>
    private static HttpOrOffline ScenarioWeb() => new(SettingEnvironment.Value("clearHost") is not null);

    /// <summary>
    /// A scenario in the window; with <paramref name="shotsDir"/>, a screenshot of every screen it passes goes there
    /// (<see cref="ViewShots"/>). A window played by a person starts through <see cref="WindowStart"/>.
    /// </summary>
    public int RunWindow(string script, (int Width, int Height)? windowSize, string? shotsDir = null)
    {
        if (DisplayProbe.Problem(out var monitor) is { } problem)
        {
            Log.Alert(problem, LogLevel.Error);
            return 2;
        }

        // A scenario's window keeps its size (it takes no full screen), so each start of its game sees that size.
        var screen = WindowPlan.WindowedSize(windowSize, monitor);

        // While the audio device opens and the scenes load, Skia's first steps are taken on the side.
        LargeAllocations.ReturnToSystem();
        RasterWarmUp.Begin(Log);
        var sounds = Launch.Library();
        var budget = TextureBudget(sounds);
        var audio = RaylibAudio.Open(sounds.SoundPath, Log);
        try
        {
            // A scenario must not reach the network or the browser; it records addresses so it can expect them.
            // Only a clear-number host named in the environment is asked, on purpose (a local service, say).
            try
            {
                using var scenarioWeb = ScenarioWeb();
                var shots = shotsDir is null ? null : new ViewShots(shotsDir);
                var code = ScenarioHost.Run(
                    () => Boot(audio, new RecordingUrlOpener(), scenarioWeb, screen),
                    ScenarioRunner.FromText(script, new GameHooks(), Console.Out),
                    Console.Out,
                    () => new WindowStage(GameWindow.Open(Log, paced: false, windowSize, budget), () => audio?.StopAll(), shots));
                if (shots is not null) Console.Out.WriteLine($"shots: {shots.Saved.Count} screenshots in {shots.Folder}");
                return code;
            }
            catch (WindowUnavailableException e)
            {
                Log.Alert(e.Message, LogLevel.Error);
                return 2;
            }
        }
        finally
        {
            audio?.Dispose();
        }
    }

    /// <summary>
    /// The textures' byte budget: "textureBudgetMB" of settings.json or QUARTZVEIL_TEXTURE_BUDGET_MB; without it the
    /// built-in one, which follows the window's size. A value that is no positive number is warned about and the
    /// built-in one used.
    /// </summary>
    internal long TextureBudget(SceneLibrary library) => TextureBudget(library.Settings.Get(TextureBudgetSetting), Log);

    internal const string TextureBudgetSetting = "textureBudgetMB";

    internal static long TextureBudget(string text, Log log)
    {
        if (text.Length == 0) return SceneRenderer.DefaultBudgetBytes;
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var megabytes) && megabytes > 0 && megabytes <= 1 << 20)
            return (long)(megabytes * (1 << 20));
        log.Warning($"The setting {TextureBudgetSetting} (\"{text}\") is not a positive number of megabytes; the textures get the built-in budget, sized to the window.");
        return SceneRenderer.DefaultBudgetBytes;
    }

    public void Dispose()
    {
        Log.Dispose();
        logFile.Dispose();
        folderLock?.Dispose();
    }

    /// <summary>Puts an unexpected failure's trace into the log; returns the file that has it, or null.</summary>
    public static string? RecordCrash(Exception e)
    {
        Log.FlushAll(); // the lines before the failure stand before its trace
        var trace = new UTF8Encoding(false).GetBytes($"ERROR: unexpected error: {Printable.EscapeLines(e.ToString())}{Environment.NewLine}");
        foreach (var path in new[] { lastLogPath, FallbackLogPath })
        {
            if (path is null) continue;
            try
            {
                using var file = SafeFile.OpenAppend(path);
                file.Write(trace);
                return path;
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
            }
        }

        return null;
    }

    /// <summary>The names that earlier builds kept in the data folder and that now live in the state or config folder.</summary>
    internal static IEnumerable<(string Name, string Folder)> MovedNames(GameLaunch launch) =>
        [
            (GameLaunch.LogName, launch.LogFolder),
            .. Enumerable.Range(1, LogFile.Kept).Select(i => ($"{GameLaunch.LogName}.{i}", launch.LogFolder)),
            (DesktopSettings.FileName, launch.SettingsFolder),
        ];

    private static List<(LogLevel Level, string Text)> MoveFromOldPlace(GameLaunch launch)
    {
        var said = new List<(LogLevel, string)>();
        foreach (var (name, folder) in MovedNames(launch))
        {
            if (OldPlace.Move(name, launch.DataDir, folder) is { } line) said.Add(line);
        }

        return said;
    }

    private static string? FolderProblem(string dir)
    {
        try
        {
            Directory.CreateDirectory(dir);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }

    // The data folder first; a folder that cannot take it sends the log to the temporary folder, and the log says where.
    private static LogFile OpenLog(GameLaunch launch, string marker, out string? elsewhere)
    {
        elsewhere = null;
        string reason;
        try
        {
            Directory.CreateDirectory(launch.LogFolder);
            return Started(LogFile.Open(launch.LogPath), marker);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            reason = e.Message;
        }

        var fallback = FallbackLogPath;
        try
        {
            if (fallback is null) throw new IOException("no folder there could be made that only this user may write");
            var file = Started(LogFile.Open(fallback), marker);
            elsewhere = $"The log {launch.LogPath} cannot be written ({reason}); it goes to {fallback} instead.";
            return file;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new StartRefusedException($"the log cannot be written, neither {launch.LogPath} ({reason}) nor {fallback ?? "a folder of its own in " + Path.GetTempPath()} ({e.Message}). Check that {launch.LogFolder} can be written, or give another --data-dir.");
        }
    }

    // A log that opens but takes no line (a full disk) is no log: the first line is written and flushed to find out.
    private static LogFile Started(LogFile file, string marker)
    {
        try
        {
            file.WriteLine(marker);
            file.Flush();
            return file;
        }
        catch
        {
            file.Dispose();
            throw;
        }
    }

    /// <param name="screen">The size the window will draw into, known before it opens; null leaves the design size (headless).</param>
    /// <param name="scenes">The content as this start already read it, its first scene perhaps built (<see cref="SceneLibrary.KeepForBuild"/>).</param>
    internal Runtime Boot(IAudio? audio, IUrlOpener? urls, IWebClient? web, (int Width, int Height)? screen = null, SceneLibrary? scenes = null)
    {
        var runtime = Launch.CreateRuntime(Log, audio, urls, web, scenes: scenes);
        // Before the first scene is made: its camera fittings read the screen when they are created.
        if (screen is { } size) (runtime.System.ScreenWidth, runtime.System.ScreenHeight) = size;
        runtime.Boot(Launch.Scene);
        return runtime;
    }
}

using System.Text;
using Quartzveil.Engine;
using Quartzveil.Game;

namespace Quartzveil.Desktop;

/// <summary>One run of the program on one data folder: its log, and the ways to play (window, scenario in the window, headless).</summary>
public sealed class GameSession : IDisposable
{
    private readonly StreamWriter logFile;

    public GameSession(GameLaunch launch)
    {
        Launch = launch;
        Directory.CreateDirectory(launch.DataDir);
        KeepLogSmall(launch.LogPath);
        // Shared for reading so a player can follow the log while the game runs.
        logFile = new StreamWriter(new FileStream(launch.LogPath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false));
        // A marker straight into the file (not the console) tells one run's lines from the next.
        logFile.WriteLine($"--- {DateTimeOffset.Now:yyyy-MM-dd HH:mm:ss zzz} quartzveil: content {launch.ContentDir}, scene {launch.Scene}");
        logFile.Flush();
        Log = new Log(logFile);
    }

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

    /// <summary>The window: played by a person, or by <paramref name="script"/> when one is given.</summary>
    public int RunWindow(string? script, (int Width, int Height)? windowSize)
    {
        if (DisplayProbe.Problem() is { } problem)
        {
            Console.Out.WriteLine("ERROR " + problem);
            return 2;
        }

        var sounds = Launch.Library();
        var audio = RaylibAudio.Open(sounds.SoundPath, Log);
        try
        {
            if (script is null)
            {
                using var web = new HttpWebClient();
                var browser = new SystemBrowser(Log);
                return WindowPlay.Run(() => Boot(audio, browser, web), Console.Out, () => GameWindow.Open(Log, paced: true, windowSize), Launch.DataDir);
            }

            // A scenario must not reach the network or the browser; it records addresses so it can expect them.
            // Only a clear-number host named in the environment is asked, on purpose (a local service, say).
            try
            {
                using var scenarioWeb = ScenarioWeb();
                return ScenarioHost.Run(
                    () => Boot(audio, new RecordingUrlOpener(), scenarioWeb),
                    ScenarioRunner.FromText(script, new GameHooks(), Console.Out),
                    Console.Out,
                    () => new WindowStage(GameWindow.Open(Log, paced: false, windowSize), () => audio?.StopAll()));
            }
            catch (WindowUnavailableException e)
            {
                Console.Out.WriteLine("ERROR " + e.Message);
                return 2;
            }
        }
        finally
        {
            audio?.Dispose();
        }
    }

    public void Dispose() => logFile.Dispose();

    // The log is appended to by every run; past a few megabytes the older half of its life moves to ".1".
    private static void KeepLogSmall(string path)
    {
        const long Largest = 4 * 1024 * 1024;
        try
        {
            if (File.Exists(path) && new FileInfo(path).Length > Largest) File.Move(path, path + ".1", overwrite: true);
        }
        catch (IOException)
        {
            // Another run has it open; it will be moved by a later one.
        }
    }

    private Runtime Boot(IAudio? audio, IUrlOpener? urls, IWebClient? web)
    {
        var runtime = Launch.CreateRuntime(Log, audio, urls, web);
        runtime.Boot(Launch.Scene);
        return runtime;
    }
}

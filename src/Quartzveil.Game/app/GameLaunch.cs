using Quartzveil.Engine;

namespace Quartzveil.Game;

/// <summary>How one run of the game is put together, whichever program runs it.</summary>
public sealed class GameLaunch
{
    public const string FirstScene = "loading";

    public required string ContentDir { get; init; }
    public required string DataDir { get; init; }

    /// <summary>"en" or "ja"; null takes the system's.</summary>
    public string? Language { get; init; }
    public RuntimePlatform Platform { get; init; } = RuntimePlatform.Desktop;
    public string Scene { get; init; } = FirstScene;

    public static ComponentRegistry Registry { get; } = new(typeof(Settings).Assembly);

    /// <summary>Where saves and the log live when no data directory is given.</summary>
    public static string DefaultDataDir() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "Quartzveil2");

    public string PreferencesPath => Path.Combine(DataDir, "prefs.json");

    public string LogPath => Path.Combine(DataDir, "quartzveil.log");

    public SceneLibrary Library() => new(ContentDir, Registry);

    /// <summary>A new runtime on this launch's data; the caller boots it.</summary>
    public Runtime CreateRuntime(Log log, IAudio? audio = null, IUrlOpener? urls = null, IWebClient? web = null, IPreferenceStore? preferences = null)
    {
        Directory.CreateDirectory(DataDir);
        return new Runtime(new RuntimeOptions
        {
            Scenes = Library(),
            Preferences = preferences ?? new FilePreferenceStore(PreferencesPath, log),
            Log = log,
            System = new SystemFacts { Language = SystemFacts.LanguageFrom(Language), Platform = Platform, ApplicationId = "quartzveil2" },
            Audio = audio,
            Urls = urls ?? new RecordingUrlOpener(),
            Web = web ?? new OfflineWebClient(),
        });
    }
}

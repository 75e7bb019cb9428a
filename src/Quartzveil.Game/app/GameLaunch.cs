using Quartzveil.Engine;

namespace Quartzveil.Game;

/// <summary>How one run of the game is put together, whichever program runs it.</summary>
public sealed class GameLaunch
{
    public const string FirstScene = "loading";

    public required string ContentDir { get; init; }
    /// <summary>The save and the lock.</summary>
    public required string DataDir { get; init; }

    /// <summary>The log; the data folder when not given.</summary>
    public string? StateDir { get; init; }

    /// <summary>The desktop's remembered choices (desktop.json); the data folder when not given.</summary>
    public string? ConfigDir { get; init; }

    /// <summary>The lowest level of log line that standard output shows as well: everything unless a player's console.</summary>
    public LogLevel EchoFrom { get; init; } = LogLevel.Log;

    /// <summary>"en" or "ja"; null takes the system's.</summary>
    public string? Language { get; init; }
    public RuntimePlatform Platform { get; init; } = RuntimePlatform.Desktop;
    public string Scene { get; init; } = FirstScene;

    /// <summary>Settings of this run that win over settings.json and the environment ("clearHost" of a test's own service).</summary>
    public IReadOnlyDictionary<string, string>? SettingOverrides { get; init; }

    public static ComponentRegistry Registry { get; } = new(typeof(Settings).Assembly);

    /// <summary>Where saves and the log live when no data directory is given.</summary>
    public static string DefaultDataDir() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "Quartzveil2");

    public string PreferencesPath => Path.Combine(DataDir, "prefs.json");

    public const string LogName = "quartzveil.log";

    public string LogFolder => StateDir ?? DataDir;

    public string SettingsFolder => ConfigDir ?? DataDir;

    public string LogPath => Path.Combine(LogFolder, LogName);

    public SceneLibrary Library() => new(ContentDir, Registry, SettingOverrides);

    /// <summary>A new runtime on this launch's data; the caller boots it.</summary>
    /// <param name="scenes">The content as already read (and checked) for this start; a new <see cref="Library"/> when null.</param>
    public Runtime CreateRuntime(Log log, IAudio? audio = null, IUrlOpener? urls = null, IWebClient? web = null, IPreferenceStore? preferences = null, IStateObserver? observer = null, SceneLibrary? scenes = null)
    {
        try
        {
            Directory.CreateDirectory(DataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The store says so to the player; the game plays on unsaved.
        }

        var file = preferences is null ? new FilePreferenceStore(PreferencesPath, log, isKnownKey: Settings.IsPreferenceKey) : null;
        var system = new SystemFacts { Language = SystemFacts.LanguageFrom(Language), Platform = Platform, ApplicationId = "quartzveil2" };
        var runtime = new Runtime(new RuntimeOptions
        {
            Scenes = scenes ?? Library(),
            Preferences = preferences ?? file!,
            Log = log,
            System = system,
            Audio = audio,
            Urls = urls ?? new RecordingUrlOpener(),
            Web = web ?? new OfflineWebClient(),
            Ads = HouseAdNetwork.FromContent,
            Observer = observer,
        });
        if (file is not null)
        {
            foreach (var trouble in file.Troubles) runtime.ShowNotice(NoticeText(trouble, system.IsJapanese));
            file.TroubleRaised += trouble => runtime.ShowNotice(NoticeText(trouble, system.IsJapanese));
        }

        return runtime;
    }

    /// <summary>What the player reads when progress is not kept; the log has the details.</summary>
    public static string NoticeText(SaveTrouble trouble, bool japanese) => (trouble, japanese) switch
    {
        (SaveTrouble.CannotRead, true) => "セーブデータを読み込めません（権限がありません）。データはそのまま残し、今回のプレイは保存されません。",
        (SaveTrouble.CannotRead, false) => "Your save cannot be read (no permission). It is left untouched, and this game will not be saved.",
        (SaveTrouble.ReadFailed, true) => "セーブデータを読み込めません（ディスクのエラー）。データはそのまま残し、今回のプレイは保存されません。",
        (SaveTrouble.ReadFailed, false) => "Your save cannot be read (a disk error). It is left untouched, and this game will not be saved.",
        (_, true) => "データを保存できません。このままプレイできますが、進行状況は残りません。",
        _ => "Your progress cannot be saved. You can play on, but nothing will be kept.",
    };
}

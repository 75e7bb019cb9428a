using Quartzveil.Engine;
using Quartzveil.Game;

namespace Quartzveil.Tests;

/// <summary>The shipped content, started in one of its scenes, with its save in memory and the browser recorded (or the one given).</summary>
internal sealed class ShippedGame : IDisposable
{
    private readonly string dataDir = Directory.CreateTempSubdirectory("qv-screens-").FullName;

    public ShippedGame(
        string scene,
        string language = "en",
        RuntimePlatform platform = RuntimePlatform.Desktop,
        MemoryPreferenceStore? preferences = null,
        IWebClient? web = null,
        HouseAdOptions? ads = null,
        IUrlOpener? browser = null,
        IReadOnlyDictionary<string, string>? settings = null)
    {
        Preferences = preferences ?? new MemoryPreferenceStore();
        var launch = new GameLaunch { ContentDir = Repo.Content, DataDir = dataDir, Language = language, Platform = platform, Scene = scene, SettingOverrides = settings };
        var library = launch.Library();
        Runtime = new Runtime(new RuntimeOptions
        {
            Scenes = library,
            Preferences = Preferences,
            Log = new Log(echoToStdout: false),
            System = new SystemFacts { Language = SystemFacts.LanguageFrom(language), Platform = platform },
            Urls = browser ?? Urls,
            Web = web ?? new OfflineWebClient(),
            Ads = HouseAdNetwork.With(ads ?? new HouseAdOptions
            {
                Cards = [new HouseAdCard("ads/banner-lighthouse.svg", "ads/card-lighthouse.svg", "https://quartzveil.example/lighthouse/")],
                LoadSeconds = 0.5,
                CloseAfterSeconds = 1,
            }),
        });
        Runtime.Boot(scene);
    }

    public Runtime Runtime { get; }

    public MemoryPreferenceStore Preferences { get; }

    public RecordingUrlOpener Urls { get; } = new();

    public SceneObject this[string path] => Runtime.FindPath(path) ?? throw new InvalidOperationException("no object at " + path);

    /// <summary>Frames of 1/60 s; like a headless run, each waits for the web requests under way.</summary>
    public void Frames(int count = 1)
    {
        for (var i = 0; i < count; i++) Step(InputSnapshot.None);
    }

    public void Wait(double seconds) => Frames((int)Math.Round(seconds * 60));

    /// <summary>False lets frames run on while a request is under way, as in the real window.</summary>
    public bool WaitsForWeb { get; set; } = true;

    public void Step(InputSnapshot input)
    {
        if (WaitsForWeb) Runtime.WaitForWebRequests();
        Runtime.Step(1f / 60f, input);
    }

    /// <summary>A tap on the middle of the object's tap area; it must be what the pointer would hit.</summary>
    public void Tap(string path)
    {
        var o = this[path];
        var at = o.WorldPlacement.TransformPoint(o.Tap!.Local.Center);
        Assert.True(Runtime.HitTest(at) == o, $"{path} is not the front-most tap area at its centre ({Runtime.HitTest(at)?.Path ?? "nothing"} is)");
        Step(new InputSnapshot { Pointer = at, Pressed = true });
        Step(new InputSnapshot { Pointer = at, Released = true });
    }

    public void Back() => Step(new InputSnapshot { BackReleased = true });

    public List<string> LogSince(int from) => Runtime.Log.Entries.Skip(from).Select(e => e.Text).ToList();

    public List<string> SoundsSince(int from) => Runtime.SoundsStarted.Skip(from).ToList();

    public void Dispose()
    {
        Runtime.Shutdown();
        Directory.Delete(dataDir, recursive: true);
    }
}

using Quartzveil.Engine;
using Quartzveil.Game;

namespace Quartzveil.Tests;

/// <summary>
/// A running game on a scene written inline, with its preference store kept in memory so that a
/// restart finds what the last run saved.
/// </summary>
internal sealed class TestWorld : IDisposable
{
    private readonly string contentDir;
    private readonly SystemLanguage language;

    public TestWorld(
        string sceneYaml,
        string scene = "test",
        SystemLanguage language = SystemLanguage.English,
        MemoryPreferenceStore? preferences = null,
        string[]? clips = null,
        Dictionary<string, string>? otherScenes = null,
        string[]? sprites = null)
    {
        contentDir = Directory.CreateTempSubdirectory("qv-test-").FullName;
        Directory.CreateDirectory(Path.Combine(contentDir, "scenes"));
        Directory.CreateDirectory(Path.Combine(contentDir, "sounds"));
        File.WriteAllText(Path.Combine(contentDir, "scenes", scene + ".yaml"), sceneYaml);
        foreach (var (name, yaml) in otherScenes ?? []) File.WriteAllText(Path.Combine(contentDir, "scenes", name + ".yaml"), yaml);
        foreach (var clip in clips ?? []) AddClip(contentDir, clip);
        foreach (var sprite in sprites ?? []) AddSprite(contentDir, sprite);
        SceneName = scene;
        this.language = language;
        Preferences = preferences ?? new MemoryPreferenceStore();
        Runtime = Start();
    }

    public string SceneName { get; }

    public MemoryPreferenceStore Preferences { get; }

    public Runtime Runtime { get; private set; }

    public Log Log => Runtime.Log;

    public static ComponentRegistry Registry { get; } = new(typeof(Settings).Assembly, typeof(TestWorld).Assembly);

    public SceneLibrary Library => new(contentDir, Registry);

    /// <summary>Adds a silent sound clip file so that scenes may name it.</summary>
    public static void AddClip(string contentDir, string name) =>
        File.WriteAllBytes(Path.Combine(contentDir, "sounds", name + ".wav"), []);

    /// <summary>Adds a small SVG so that scenes may name it as a sprite.</summary>
    /// <summary>The shipped font's files, which a content folder needs to pass check.</summary>
    public static void AddFonts(string contentDir)
    {
        var folder = Path.Combine(contentDir, Quartzveil.Desktop.GameFont.Folder);
        Directory.CreateDirectory(folder);
        foreach (var file in new[] { Quartzveil.Desktop.GameFont.RegularFile, Quartzveil.Desktop.GameFont.BoldFile })
            File.Copy(Path.Combine(Repo.Content, Quartzveil.Desktop.GameFont.Folder, file), Path.Combine(folder, file), overwrite: true);
    }

    public static void AddSprite(string contentDir, string path)
    {
        var file = Path.Combine(contentDir, "sprites", path);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"10\" height=\"10\"><rect width=\"10\" height=\"10\" fill=\"#2B2D42\"/></svg>");
    }

    public SceneObject this[string path] =>
        Runtime.FindPath(path.StartsWith('/') ? path : "/" + path) ?? throw new InvalidOperationException("no object at " + path);

    public void Frames(int count = 1)
    {
        for (var i = 0; i < count; i++) Runtime.Step(1f / 60f, InputSnapshot.None);
    }

    public void Wait(double seconds) => Frames((int)Math.Round(seconds * 60));

    /// <summary>Presses and releases on the centre of the object's tap area, through hit-testing like a player.</summary>
    public void Tap(string path)
    {
        Press(path);
        Release();
    }

    public void Press(string path)
    {
        var o = this[path];
        var at = o.WorldPlacement.TransformPoint(o.Tap!.Local.Center);
        Runtime.Step(1f / 60f, new InputSnapshot { Pointer = at, Pressed = true });
    }

    public void Release() => Runtime.Step(1f / 60f, new InputSnapshot { Released = true });

    public bool LogHas(string text) => Log.Entries.Any(e => e.Text == text);

    /// <summary>Quits the app and starts it again on the same preference store.</summary>
    public void Restart()
    {
        Runtime.Shutdown();
        Runtime = Start();
    }

    public void Dispose()
    {
        Runtime.Shutdown();
        try
        {
            Directory.Delete(contentDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private Runtime Start()
    {
        var runtime = new Runtime(new RuntimeOptions
        {
            Scenes = new SceneLibrary(contentDir, Registry),
            Preferences = Preferences,
            Log = new Log(echoToStdout: false),
            System = new SystemFacts { Language = language },
        });
        runtime.Boot(SceneName);
        return runtime;
    }
}

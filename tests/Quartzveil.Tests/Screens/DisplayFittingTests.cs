using Quartzveil.Desktop;
using Quartzveil.Engine;
using Quartzveil.Game;

namespace Quartzveil.Tests;

public class DisplayFittingTests
{
    public static TheoryData<string, int, int, float[], float> Fittings() => new()
    {
        // which, screen, expected viewport (x, y, w, h), scale (CameraUtility) or 0
        { "CameraUtility 512x612", 1080, 1920, [0f, 0.1638f, 1f, 0.6724f], 2.109f },
        { "CameraUtility 512x612", 1920, 1080, [0.2647f, 0f, 0.4706f, 1f], 1.7647f },
        { "AspectCamera 9:16", 1080, 2160, [0f, 0.0556f, 1f, 0.8889f], 0f },
        { "AspectCamera 9:16", 1200, 1600, [0.125f, 0f, 0.75f, 1f], 0f },
        { "AspectCamera 9:16", 900, 1600, [0f, 0f, 1f, 1f], 0f },
    };

    [Theory]
    [MemberData(nameof(Fittings))]
    public void Fitting_gives_the_viewport_and_scale(string which, int screenWidth, int screenHeight, float[] viewport, float scale)
    {
        var found = 0f;
        var rect = which.StartsWith("CameraUtility", StringComparison.Ordinal)
            ? CameraUtility.Fit(screenWidth, screenHeight, 512, 612, out found)
            : AspectCamera.Fit(screenWidth, screenHeight, 9, 16);
        Assert.Equal(viewport, [rect.X, rect.Y, rect.W, rect.H], (a, b) => MathF.Abs(a - b) < 1e-3f);
        if (scale > 0) Assert.Equal(scale, found, 3);
    }

    [Fact]
    public void CameraScript_keeps_the_design_width_on_a_taller_screen()
    {
        Assert.Equal(9f, CameraScript.Fitted(1080, 2160, 8), 4);
        Assert.Equal(8f, CameraScript.Fitted(900, 1600, 8), 4);
    }

    [Theory]
    [InlineData(1080, 2160, "base:1.777778 now:2", 9f)]
    [InlineData(1080, 1920, "base:1.777778 now:1.777778", 8f)]
    public void CameraScript_logs_both_ratios_and_fits_its_camera_when_created(int width, int height, string logged, float size)
    {
        using var world = new TestWorld("objects: []");
        world.Runtime.System.ScreenWidth = width;
        world.Runtime.System.ScreenHeight = height;
        var obj = new SceneObject("Cam");
        var camera = obj.AddComponent(new Camera { orthographicSize = 8 });
        obj.AddComponent(new CameraScript());
        world.Runtime.AddRoot(obj);
        Assert.Equal(logged, world.Log.Entries[^1].Text);
        Assert.Equal(size, camera.orthographicSize, 4);
    }

    /// <summary>A first scene with both fittings that read the screen when they are created.</summary>
    internal const string FittedScene = """
        objects:
          - name: Cam
            components: [{ Camera: { orthographicSize: 8 } }, CameraScript]
          - name: Fit
            components: [{ CameraUtility: { fixedCamera: [/Cam] } }]
        """;

    public static TheoryData<string, int[]?, int[]?, bool, int[], string, float> FirstScenes() => new()
    {
        // case, monitor, --window-size, full screen in desktop.json → the size drawn into, CameraScript's ratio, CameraUtility's scale
        { "the CI display (Xvfb 1280 x 1024), in a window", [1280, 1024], null, false, [518, 921], "now:1.777992", 518 / 512f },
        { "a tall monitor in full screen", [1080, 2160], null, true, [1080, 2160], "now:2", 1080 / 512f },
        { "a tall window asked for on the CI display", [1280, 1024], [1080, 2160], false, [1080, 2160], "now:2", 1080 / 512f },
        { "full screen on the CI display", [1280, 1024], null, true, [1280, 1024], "now:0.8", 1024 / 612f },
        { "full screen wins over the size asked for", [1280, 1024], [1080, 2160], true, [1280, 1024], "now:0.8", 1024 / 612f },
        { "a desktop monitor, in a window", [1920, 1080], null, false, [540, 960], "now:1.777778", 540 / 512f },
        { "no monitor told (no X11): the preferred window", null, null, true, [540, 960], "now:1.777778", 540 / 512f },
    };

    /// <summary>
    /// The start thread of a played window boots the first scene on the size the window will draw into, planned
    /// from the monitor and desktop.json before the window exists: the fittings created with that scene see it.
    /// </summary>
    [Theory]
    [MemberData(nameof(FirstScenes))]
    public void The_first_scene_is_made_for_the_size_the_window_will_have(
        string why, int[]? monitor, int[]? asked, bool fullscreen, int[] drawn, string logged, float scale)
    {
        var dir = Directory.CreateTempSubdirectory("qv-first-size-").FullName;
        try
        {
            var content = Path.Combine(dir, "content");
            Directory.CreateDirectory(Path.Combine(content, "scenes"));
            File.WriteAllText(Path.Combine(content, "scenes", "first.yaml"), FittedScene);
            var data = Path.Combine(dir, "data");
            Directory.CreateDirectory(data);
            new DesktopSettings { Fullscreen = fullscreen }.Save(data);
            var launch = new GameLaunch { ContentDir = content, DataDir = data, Language = "en", Scene = "first" };
            CameraUtility.resolutionScale = -1;

            var display = Task.FromResult(new WindowStart.DisplayAnswer(null, monitor is null ? null : (monitor[0], monitor[1])));
            var started = WindowStart.Start(launch, asked is null ? null : (asked[0], asked[1]), display);
            using var session = started.Session!;
            using var web = started.Web;
            using var renderer = started.Renderer;
            var runtime = started.Runtime ?? throw new InvalidOperationException(started.Refusal ?? started.LoadError?.Message);
            try
            {
                Assert.True((drawn[0], drawn[1]) == (runtime.System.ScreenWidth, runtime.System.ScreenHeight), why);
                Assert.Contains("base:1.777778 " + logged, runtime.Log.Entries.Select(e => e.Text));
                Assert.Equal(scale, CameraUtility.resolutionScale, 4);
                Assert.Equal(fullscreen, started.Choices!.Fullscreen);
            }
            finally
            {
                runtime.Shutdown();
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void CameraUtility_fits_its_cameras_once_and_removes_itself()
    {
        CameraUtility.resolutionScale = -1;
        using (var none = new TestWorld("objects: [{ name: Fit, components: [CameraUtility] }]"))
        {
            Assert.Null(none["Fit"].GetComponent<CameraUtility>());
            Assert.Equal(-1f, CameraUtility.resolutionScale);
        }

        using var world = new TestWorld("""
            objects:
              - { name: Cam, components: [Camera] }
              - name: Fit
                components:
                  - CameraUtility: { fixWidth: 900, fixHeight: 1000, fixedCamera: [/Cam] }
            """);
        Assert.Null(world["Fit"].GetComponent<CameraUtility>());
        var v = world["Cam"].GetComponent<Camera>()!.Viewport;
        Assert.Equal(new RectF(0, 0.1875f, 1, 0.625f), v);
        Assert.Equal(1f, CameraUtility.resolutionScale); // 900 px wide screen, 900 design px
    }

    [Fact]
    public void AspectCamera_refits_when_the_screen_changes_and_two_make_one_background_camera()
    {
        using var world = new TestWorld("""
            objects:
              - name: A
                components: [Camera, { AspectCamera: { aspect: [9, 16], backgroundColor: "#2B2D42" } }]
              - name: B
                components: [Camera, { AspectCamera: { aspect: [9, 16] } }]
            """);
        world.Frames();
        Assert.Single(world.Runtime.Roots, r => r.Name == AspectCamera.BackgroundName);
        var background = Camera.Active(world.Runtime)[0];
        Assert.Equal((-99f, 0, "#2B2D42"), (background.depth, background.cullingMask, background.backgroundColor));

        world.Runtime.System.ScreenWidth = 1200;
        world.Frames();
        Assert.Equal(new RectF(0.125f, 0, 0.75f, 1), world["A"].GetComponent<Camera>()!.Viewport);
    }

    public static TheoryData<string, string, int, string, float> Localised() => new()
    {
        // language, textJapanese, fontSize_Ja → text, size
        { "en", "日本語", 30, "English", 40 },
        { "ja", "日本語", 30, "日本語", 30 },
        { "ja", "", 30, "English", 30 },
        { "ja", "日本語", 0, "日本語", 40 },
    };

    [Theory]
    [MemberData(nameof(Localised))]
    public void The_text_localiser_changes_wording_and_size_independently_in_Japanese(string language, string ja, int size, string text, float shownSize)
    {
        using var world = new TestWorld(
            $"objects: [{{ name: L, text: {{ value: English, size: 40 }}, components: [{{ UILocalizerText: {{ textJapanese: \"{ja}\", fontSize_Ja: {size} }} }}] }}]",
            language: SystemFacts.LanguageFrom(language));
        world.Frames();
        Assert.Equal((text, shownSize), (world["L"].Text!.Value, world["L"].Text!.Size));
    }

    [Theory]
    [InlineData(SystemLanguage.Japanese, "ja.svg")]
    [InlineData(SystemLanguage.English, "en.svg")]
    public void The_image_localiser_shows_the_Japanese_sprite_in_Japanese_only(SystemLanguage language, string shown)
    {
        using var world = new TestWorld(
            "objects: [{ name: Sign, sprite: en.svg, components: [{ UILocalizerImage: { spJapanese: ja.svg } }] }]",
            language: language,
            sprites: ["en.svg", "ja.svg"]);
        world.Frames();
        Assert.Equal(shown, world["Sign"].Sprite!.Path);
    }

    [Theory]
    [InlineData(RuntimePlatform.Android, true)]
    [InlineData(RuntimePlatform.Desktop, false)]
    public void Android_only_objects_show_on_Android_alone(RuntimePlatform platform, bool shown)
    {
        using var game = new ShippedGame("title", platform: platform);
        var obj = new SceneObject("OnlyThere");
        obj.AddComponent(new UIAndroidOnly());
        game.Runtime.AddRoot(obj);
        game.Frames();
        Assert.Equal(shown, obj.ActiveSelf);
    }
}

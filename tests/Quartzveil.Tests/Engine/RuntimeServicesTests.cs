/*
 * Exercises services a scene gets from its runtime: opening addresses, saving at shutdown and
 * waiting for a web reply. The two small components are named in the tests' scene text and act
 * from inside: one writes a preference as it is deactivated, the other runs a routine that waits
 * on a form post. The shutdown and web tests build a second Runtime over the world's scene library
 * to supply their own store or client, so they boot it and shut it down themselves.
 */
using System.Collections;
using Quartzveil.Engine;

namespace Quartzveil.Tests;

/// <summary>Writes down when it is told it is leaving, the way a panel saves its dials.</summary>
public sealed class SavesOnLeaving : Component
{
    public override void OnDeactivated() => Runtime.Preferences.SetString("left", Object.Name);
}

/// <summary>Waits for a web request by a routine started by name.</summary>
public sealed class AsksTheWeb : Component
{
    public string heard = "";

    public override void OnStart() => StartRoutine(nameof(Ask));

    public IEnumerator Ask()
    {
        var request = Runtime.Web.PostForm("https://quartzveil.example/n", new Dictionary<string, string> { ["id"] = "1" });
        yield return Wait.Request(request);
        heard = request.Text;
    }
}

public class RuntimeServicesTests
{
    [Theory]
    [InlineData("https://quartzveil.example/i/", true)]
    [InlineData("http://quartzveil.example/", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("quartzveil.example", false)]
    [InlineData(" https://quartzveil.example/", false)]
    [InlineData("https://quartzveil.example/\n", false)]
    public void Only_web_addresses_reach_the_browser(string url, bool opened)
    {
        using var world = new TestWorld("objects: []");

        // The answer and the opener's record must agree: a refused address returns false and
        // leaves Opened empty. A leading space or a trailing newline is enough for refusal.
        Assert.Equal(opened, world.Runtime.OpenURL(url));
        Assert.Equal(opened ? [url] : [], ((RecordingUrlOpener)world.Runtime.Urls).Opened);
    }

    [Fact]
    public void Quitting_lets_the_scene_save_on_leaving_before_the_save_is_written()
    {
        var dir = Directory.CreateTempSubdirectory("qv-quit-").FullName;
        var file = Path.Combine(dir, "prefs.json");
        using (var world = new TestWorld("objects: [{ name: Panel, components: [SavesOnLeaving] }]"))
        {
            var runtime = new Runtime(new RuntimeOptions { Scenes = world.Library, Preferences = new FilePreferenceStore(file, world.Log), Log = world.Log });
            runtime.Boot("test");
            runtime.Shutdown();
        }

        // A second store reads the file afresh, so the value counts only if it reached the disk
        // after OnDeactivated wrote it.
        Assert.Equal("Panel", new FilePreferenceStore(file, new Log(echoToStdout: false)).GetString("left"));
        Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public void A_routine_waits_for_its_web_request()
    {
        var reply = new TaskCompletionSource<string>();
        using var world = new TestWorld("objects: [{ name: Ending, components: [AsksTheWeb] }]");
        // The runtime of the world has an offline client; give this one an answer it controls.
        var web = new OfflineWebClient { Responder = (_, _) => reply.Task };
        var runtime = new Runtime(new RuntimeOptions { Scenes = world.Library, Preferences = world.Preferences, Log = world.Log, Web = web });
        runtime.Boot("test");
        var asker = runtime.FindPath("/Ending")!.GetComponent<AsksTheWeb>()!;

        // Ten steps with the reply still pending must leave the routine waiting; once the result
        // is set, a single step has to carry it past the yield.
        for (var i = 0; i < 10; i++) runtime.Step(1 / 60f, InputSnapshot.None);
        Assert.Equal("", asker.heard);
        reply.SetResult("42");
        runtime.Step(1 / 60f, InputSnapshot.None);

        Assert.Equal("42", asker.heard);
        Assert.Equal("1", web.Posts.Single().Fields["id"]);
        runtime.Shutdown();
    }
}

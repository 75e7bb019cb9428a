/*
 * Checks when sounds start, keep playing and stop, both through the static SoundManager calls and
 * directly on the sources of scene objects. Two things are compared throughout: IsPlaying, which
 * tells what is heard now, and the runtime's SoundsStarted, a running list of the sources that
 * were started. A source that was stopped is missing from the first but stays in the second. The
 * scene tests load a second scene with the same object names and other clips, so the clip tells
 * which manager answered.
 */
using Quartzveil.Engine;
using Quartzveil.Game;

namespace Quartzveil.Tests;

public class SoundManagerTests
{
    /// <summary>
    /// The argument names the clips: "a" gives the music a and the sound aGet, while the objects
    /// are called BGM and Get whatever it is.
    /// </summary>
    private static string Scene(string music) => $$"""
        objects:
          - name: SoundManager
            components: [SoundManager]
            children:
              - { name: Get, sound: {{music}}Get }
              - { name: BGM, sound: { clip: {{music}}, loop: true } }
        """;

    [Fact]
    public void Music_that_already_plays_is_not_started_again()
    {
        using var world = new TestWorld(Scene("bgm"), clips: ["bgm", "bgmGet"]);
        SoundManager.PlayBGM();
        SoundManager.PlayBGM();
        // Time passes before the third call to show that looped music still counts as playing
        // later on.
        world.Wait(5);
        SoundManager.PlayBGM();

        // The list holds object names, not clips, hence "BGM" for the clip bgm. Three calls leave
        // one entry.
        Assert.Equal(["BGM"], world.Runtime.SoundsStarted);
        Assert.True(SoundManager.bgm!.Sound!.IsPlaying);
        SoundManager.StopBGM();
        Assert.False(SoundManager.bgm.Sound.IsPlaying);
    }

    [Fact]
    public void Named_sounds_come_from_the_sound_manager_of_the_scene_loaded_last()
    {
        using var world = new TestWorld(Scene("a"), clips: ["a", "aGet", "b", "bGet"], otherScenes: new() { ["next"] = Scene("b") });
        world.Runtime.LoadScene("next");
        world.Frames(1);

        SoundManager.PlaySound("Get");
        // The cast picks the overload that takes a source. A null source is passed over silently:
        // the checks below find one started sound and nothing logged above the plain level.
        SoundManager.PlaySound((SoundSource?)null);

        Assert.Equal("bGet", SoundManager.obj!.Child("Get")!.Sound!.Clip);
        Assert.Single(world.Runtime.SoundsStarted);
        Assert.DoesNotContain(world.Log.Entries, e => e.Level != LogLevel.Log);
    }

    private const string Room = """
        objects:
          - name: SoundManager
            components: [SoundManager]
            children:
              - { name: Open, sound: open }
          - name: Views
            children:
              - name: V
                children:
                  - { name: Click, sound: click }
                  - { name: Hum, sound: { clip: hum, loop: true } }
                  - name: Shut
                    active: false
                    children: [{ name: Deep, sound: click }]
              - { name: W, active: false }
        """;

    /// <summary>
    /// The third column is what is heard at the end and the fourth what was ever started. Playing
    /// Click and then hiding it gives an empty third and Click in the fourth, while a refused play
    /// appears in neither.
    /// </summary>
    public static TheoryData<string, string[], string[], string[]> ActiveSources() => new()
    {
        // case, steps (play / hide / show / destroy PATH), sources playing afterwards, sources recorded as started
        { "a source on an inactive object does not start", ["hide Views/V/Click", "play Views/V/Click"], [], [] },
        { "nor one under an inactive parent", ["play Views/V/Shut/Deep"], [], [] },
        { "nor one under a parent hidden a moment ago", ["hide Views", "play Views/V/Hum"], [], [] },
        { "hiding its object stops a playing source", ["play Views/V/Click", "hide Views/V/Click"], [], ["Click"] },
        { "hiding an ancestor stops a looped source", ["play Views/V/Hum", "hide Views"], [], ["Hum"] },
        { "destroying its object stops it", ["play Views/V/Hum", "destroy Views/V"], [], ["Hum"] },
        { "showing it again does not restart it", ["play Views/V/Hum", "hide Views/V", "show Views/V"], [], ["Hum"] },
        { "shown again, it plays when asked", ["hide Views/V", "play Views/V/Click", "show Views/V", "play Views/V/Click"], ["Views/V/Click"], ["Click"] },
        {
            "a source under the manager plays on while the view that played it is hidden",
            ["play SoundManager/Open", "hide Views/V", "show Views/W"], ["SoundManager/Open"], ["Open"]
        },
        { "a sibling's source plays on when one object is hidden", ["play Views/V/Hum", "hide Views/V/Click"], ["Views/V/Hum"], ["Hum"] },
    };

    [Theory]
    [MemberData(nameof(ActiveSources))]
    public void A_source_is_heard_only_while_its_object_is_active_in_the_tree(string why, string[] steps, string[] playing, string[] started)
    {
        using var world = new TestWorld(Room, clips: ["open", "click", "hum"]);
        // Collected before the steps run, so that a source whose object is destroyed can still be
        // asked whether it plays.
        var sources = world.Runtime.AllObjects().Where(o => o.Sound is not null).ToList();
        var refused = 0;
        foreach (var step in steps)
        {
            // Splits at the first space: "play Views/V/Click" gives the verb play and the path
            // Views/V/Click.
            var (verb, path) = (step[..step.IndexOf(' ')], step[(step.IndexOf(' ') + 1)..]);
            var target = world[path];
            switch (verb)
            {
                case "play":
                    // Counted from the state just before Play, since each play on an inactive
                    // object must log one warning. The case "shown again, it plays when asked" has
                    // two plays, of which one is refused.
                    refused += target.ActiveInHierarchy ? 0 : 1;
                    target.Sound!.Play();
                    break;
                case "hide": target.SetActive(false); break;
                case "show": target.SetActive(true); break;
                // Whatever is not play, hide or show ends up here and destroys the target, so a
                // new verb needs a case of its own.
                default: world.Runtime.Destroy(target); break;
            }
        }

        // Paths are compared without their leading slash, to match the way the steps are written.
        // The text in why names the failing case.
        Assert.True(playing.SequenceEqual(sources.Where(o => o.Sound!.IsPlaying).Select(o => o.Path.TrimStart('/'))), why);
        Assert.True(started.SequenceEqual(world.Runtime.SoundsStarted), why);
        // Content that plays a hidden source hears nothing; its author reads why.
        Assert.Equal(refused, world.Log.Entries.Count(e => e.Level == LogLevel.Warning && e.Text.EndsWith("is not played: its object is inactive.", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_scene_load_ends_the_music_of_the_scene_before()
    {
        // The replacement adds playOnStart to the BGM entry, so the music of both scenes starts
        // without a call to PlayBGM.
        using var world = new TestWorld(
            Scene("a").Replace("loop: true", "loop: true, playOnStart: true"),
            clips: ["a", "aGet", "b", "bGet"],
            otherScenes: new() { ["next"] = Scene("b").Replace("loop: true", "loop: true, playOnStart: true") });
        // Kept before the load, because SoundManager.bgm refers to the next scene's music
        // afterwards.
        var first = SoundManager.bgm!.Sound!;
        Assert.True(first.IsPlaying);
        world.Runtime.LoadScene("next");
        world.Frames(1);

        Assert.False(first.IsPlaying);
        Assert.True(SoundManager.bgm!.Sound!.IsPlaying);
        // Two clips make sure that the music now playing is the new scene's and not the first one
        // carried over.
        Assert.Equal("b", SoundManager.bgm.Sound.Clip);
    }
}

/*
 * Checks the Remark component, which answers a tap with a sound, a caption or both and leaves the
 * game's progress alone. Most tests tap the spots of one shared scene and read the caption strip
 * through Caption as time passes. The strip is a single object used by all remarks, so replacing,
 * timing out and leaving the view all have to agree on who owns it. The last test starts no game:
 * it writes scene files to disk and runs ContentValidator over them.
 */
using Quartzveil.Engine;
using Quartzveil.Game;

namespace Quartzveil.Tests;

public class RemarkTests
{
    // Two remarks and a door in one view; the door overlaps the books, as a hotspot placed over decor would.
    private const string Scene = """
        objects:
          - name: Settings
            components: [Settings]
          - name: SoundManager
            components: [SoundManager]
            children:
              - { name: Locked, sound: Locked }
              - { name: Move, sound: Move }
          - name: Views
            children:
              - name: g
                children:
                  - name: Here
                    children:
                      - name: Books
                        rect: [100, 100, 300, 300]
                        tap: true
                        components:
                          - Remark: { text_en: "The books are glued in.", text_ja: "本は接着されている。", caption: /Caption }
                      - name: Drawer
                        rect: [500, 100, 300, 300]
                        tap: true
                        components:
                          - Remark: { sound: /SoundManager/Locked, text_en: "Stuck.", text_ja: "開かない。", caption: /Caption, until: [issRose=1] }
                      - name: Door
                        rect: [300, 300, 200, 200]
                        tap: true
                        components:
                          - FrameMover: { nextFrame: ../../There, soundMove: /SoundManager/Move }
                  - { name: There, active: false }
          - name: Caption
            active: false
            rect: [0, 1080, 900, 120]
            text: { value: "", size: 36, color: "#F4EBD9" }
        """;

    private static TestWorld World(SystemLanguage language = SystemLanguage.English) =>
        new(Scene, language: language, clips: ["Locked", "Move"]);

    /// <summary>
    /// Null means that the strip is hidden, whatever text it may still hold.
    /// </summary>
    private static string? Caption(TestWorld world) =>
        world["Caption"].ActiveSelf ? world["Caption"].Text!.Value : null;

    [Theory]
    [InlineData(SystemLanguage.English, "The books are glued in.")]
    [InlineData(SystemLanguage.Japanese, "本は接着されている。")]
    public void A_tap_shows_the_words_in_the_players_language_for_two_seconds_and_keeps_the_style(SystemLanguage language, string words)
    {
        using var world = World(language);
        world.Tap("Views/g/Here/Books");
        Assert.Equal(words, Caption(world));
        Assert.Equal(36f, world["Caption"].Text!.Size);
        Assert.Empty(world.Runtime.SoundsStarted);

        // The strip is still there after 1.9 s and gone after 2.1 s, which brackets the two
        // seconds without depending on a single frame.
        world.Wait(1.9);
        Assert.Equal(words, Caption(world));
        world.Wait(0.2);
        Assert.Null(Caption(world));
    }

    [Fact]
    public void A_second_remark_replaces_the_first_and_keeps_its_own_two_seconds()
    {
        using var world = World();
        world.Tap("Views/g/Here/Books");
        world.Wait(1.0);
        world.Tap("Views/g/Here/Drawer");
        Assert.Equal("Stuck.", Caption(world));
        Assert.Equal(["Locked"], world.Runtime.SoundsStarted);

        // The books' time runs out here, but the strip is the drawer's now.
        world.Wait(1.2);
        Assert.Equal("Stuck.", Caption(world));
        // Now 2.2 s have passed since the drawer was tapped, so its own time is up as well.
        world.Wait(1.0);
        Assert.Null(Caption(world));
    }

    [Fact]
    public void Leaving_the_view_takes_the_words_away_and_a_hotspot_over_the_decor_wins_the_tap()
    {
        using var world = World();
        world.Tap("Views/g/Here/Books");
        // Books and Door overlap from 300 to 400 on both axes, and Door comes later in the scene,
        // so it lies in front. Its tap hides the view Here, and the caption must go at once, well
        // before its two seconds are over.
        world.Tap("Views/g/Here/Door");
        Assert.True(world["Views/g/There"].ActiveSelf);
        Assert.Null(Caption(world));
        Assert.Equal(["Move"], world.Runtime.SoundsStarted);
    }

    [Fact]
    public void A_remark_changes_no_progress_and_saves_nothing_and_falls_quiet_once_its_spot_has_opened()
    {
        using var world = World();
        // Starting the world may already have saved, so the count is compared with this one and
        // not with zero. The two dictionaries are copied, because a live one would only be
        // compared with itself.
        var saves = world.Log.Entries.Count(e => e.Text == "Settings Save.");
        var stored = world.Preferences.Ints.ToDictionary();
        var state = Settings.data.ToDictionary();

        world.Tap("Views/g/Here/Books");
        world.Tap("Views/g/Here/Drawer");
        // Longer than the two seconds, so the strip is empty before the next step and a caption
        // found there could come only from the last tap.
        world.Wait(3);
        Assert.Equal(saves, world.Log.Entries.Count(e => e.Text == "Settings Save."));
        Assert.Equal(stored, world.Preferences.Ints.ToDictionary());
        Assert.Equal(state, Settings.data.ToDictionary());

        // The drawer's until condition now holds. The list of sounds keeps the one Locked from the
        // earlier tap, so a second entry would show that the remark still spoke.
        Settings.data["issRose"] = 1;
        world.Tap("Views/g/Here/Drawer");
        Assert.Null(Caption(world));
        Assert.Equal(["Locked"], world.Runtime.SoundsStarted);
    }

    /// <summary>
    /// An empty problem means that the remark must pass: a sound alone is enough. In the row with
    /// /Views the caption object exists but has no text to write into, and the last row waits for a
    /// key the game does not know.
    /// </summary>
    [Theory]
    [InlineData("{ sound: /SoundManager/Locked, until: [issRose=1] }", "")]
    [InlineData("{ text_en: Stuck., caption: /Caption }", "both text_en and text_ja")]
    [InlineData("{ until: [issRose=1] }", "says nothing")]
    [InlineData("{ text_en: Stuck., text_ja: 開かない。 }", "needs caption")]
    [InlineData("{ text_en: Stuck., text_ja: 開かない。, caption: /Views }", "has no text")]
    [InlineData("{ sound: /SoundManager/Locked, until: [issNothing=1] }", "issNothing")]
    public void Check_finds_a_remark_that_cannot_say_what_it_was_given(string remark, string problem)
    {
        var dir = Directory.CreateTempSubdirectory("qv-check-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(dir, "scenes"));
            Directory.CreateDirectory(Path.Combine(dir, "sounds"));
            var yaml = Scene.Replace("{ text_en: \"The books are glued in.\", text_ja: \"本は接着されている。\", caption: /Caption }", remark);
            // Replace returns the text unchanged when it finds no match, so without this check an
            // edit to the scene could leave every row testing the same valid remark.
            Assert.NotEqual(Scene, yaml);
            File.WriteAllText(Path.Combine(dir, "scenes", "test.yaml"), yaml);
            // Both clips the scene refers to are put in place, so that a missing sound cannot add
            // a problem of its own.
            foreach (var clip in new[] { "Locked", "Move" }) TestWorld.AddClip(dir, clip);
            var problems = ContentValidator.Validate(new SceneLibrary(dir, TestWorld.Registry));

            if (problem.Length == 0) Assert.Empty(problems);
            else Assert.Contains(problems, p => p.Contains(problem, StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}

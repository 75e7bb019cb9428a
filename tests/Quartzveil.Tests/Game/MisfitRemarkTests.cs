/*
 * Checks the fallback caption shown when a selected item is used on a spot that gives no answer of
 * its own. The scene is InventoryScene's, with one spot for each kind of answer, plus a caption
 * strip and the MisfitRemark component. Tests select the Rose, tap a spot and read the caption.
 * The last test needs no running world: it writes the scene to a folder and lets ContentValidator
 * look for missing words.
 */
using Quartzveil.Engine;
using Quartzveil.Game;

namespace Quartzveil.Tests;

public class MisfitRemarkTests
{
    // Spots that each answer a tap in one way only, or not at all, beside the bar and the caption strip.
    private const string Here = """
        - { name: Bare, rect: [0, 100, 150, 150], tap: true }
        - { name: Writer, rect: [150, 100, 150, 150], tap: true, components: [{ QuietChange: { key: issRose } }] }
        - { name: Shower, rect: [300, 100, 150, 150], tap: true, components: [{ QuietChange: { show: ../Shown } }] }
        - { name: Rattle, rect: [450, 100, 150, 150], tap: true, components: [{ Remark: { sound: /SoundManager/NG } }] }
        - { name: Door, rect: [600, 100, 150, 150], tap: true, components: [{ FrameMover: { nextFrame: ../../Next } }] }
        - name: Books
          rect: [750, 100, 150, 150]
          tap: true
          components:
            - Remark: { text_en: "Glued in.", text_ja: "接着されている。", caption: /Caption }
        - { name: Shown, active: false }
        """;

    /// <summary>
    /// Joined onto the end of the scene's text. The empty first line supplies the line break, and
    /// the two spaces of indent left on each entry make them further items of the scene's top list.
    /// </summary>
    private const string Strip = """

          - name: Caption
            active: false
            rect: [0, 1080, 900, 120]
            text: { value: "", size: 36 }
          - name: Misfit
            components:
              - MisfitRemark: { text_en: "That doesn't fit here.", text_ja: "ここには合わないようだ。", caption: /Caption, room: /Views }
        """;

    private static TestWorld World(SystemLanguage language = SystemLanguage.English) =>
        new(InventoryScene.Yaml(Here) + Strip, language: language, clips: InventoryScene.Clips, sprites: InventoryScene.Sprites);

    /// <summary>
    /// Null means the strip is hidden, whatever text it still holds.
    /// </summary>
    private static string? Caption(TestWorld world) => world["Caption"].ActiveSelf ? world["Caption"].Text!.Value : null;

    /// <summary>
    /// The world has to exist before ItemManager is called, since the item is shown in that world's
    /// inventory. The check on the selected name stops a test here if the tap on slot2 did not pick
    /// the Rose, because the silent rows would otherwise pass for the wrong reason.
    /// </summary>
    private static TestWorld WithTheRoseSelected(SystemLanguage language = SystemLanguage.English)
    {
        var world = World(language);
        ItemManager.ShowItem("Rose");
        world.Tap("Inventory/slots/slot2");
        Assert.Equal("Rose", ItemManager.GetSelectItemName());
        return world;
    }

    /// <summary>
    /// Bare alone gets the fallback. The others answer in their own way: a key written, an object
    /// shown, a sound, a change of view. Books must keep its own words, and the inventory slot lies
    /// outside /Views, the room the component is given.
    /// </summary>
    [Theory]
    [InlineData("Views/g/Here/Bare", "That doesn't fit here.")]
    [InlineData("Views/g/Here/Writer", null)]
    [InlineData("Views/g/Here/Shower", null)]
    [InlineData("Views/g/Here/Rattle", null)]
    [InlineData("Views/g/Here/Door", null)]
    [InlineData("Views/g/Here/Books", "Glued in.")]
    [InlineData("Inventory/slots/slot0", null)]
    public void An_item_tap_that_wrote_no_key_played_no_sound_and_changed_nothing_shown_says_it_does_not_fit(string spot, string? words)
    {
        using var world = WithTheRoseSelected();
        // A copy from before the tap, compared below to show that the fallback itself writes no
        // key.
        var keys = Settings.data.ToDictionary();
        world.Tap(spot);
        Assert.Equal(words, Caption(world));
        if (spot.EndsWith("Bare", StringComparison.Ordinal)) Assert.Equal(keys, Settings.data.ToDictionary());
    }

    [Fact]
    public void With_nothing_selected_a_bare_spot_stays_silent()
    {
        // Same spot as the Bare row above, but with no item selected, so the selection alone makes
        // the difference.
        using var world = World();
        world.Tap("Views/g/Here/Bare");
        Assert.Null(Caption(world));
    }

    [Fact]
    public void The_words_come_in_the_players_language_and_go_after_two_seconds_or_when_the_view_is_left()
    {
        using (var world = WithTheRoseSelected(SystemLanguage.Japanese))
        {
            world.Tap("Views/g/Here/Bare");
            Assert.Equal("ここには合わないようだ。", Caption(world));
            world.Wait(1.9);
            Assert.NotNull(Caption(world));
            // 1.9 s and then 2.1 s in total, on either side of the two-second limit.
            world.Wait(0.2);
            Assert.Null(Caption(world));
            // Nothing waits on the words: a driver that steps until the room is still is not held up by them.
            Assert.False(world.Runtime.IsWaiting);
        }

        using (var world = WithTheRoseSelected())
        {
            world.Tap("Views/g/Here/Bare");
            // The caption is a root object and not part of the view, so hiding the view does not
            // hide it. It has to be cleared when the view changes, well before its two seconds are
            // over.
            world.Tap("Views/g/Here/Door");
            Assert.True(world["Views/g/Next"].ActiveSelf);
            Assert.Null(Caption(world));
        }
    }

    [Fact]
    public void Check_finds_a_fallback_without_its_words_in_both_languages()
    {
        var dir = Directory.CreateTempSubdirectory("qv-check-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(dir, "scenes"));
            Directory.CreateDirectory(Path.Combine(dir, "sounds"));
            // The replaced text must match the one in Strip to the letter. If the wording there
            // changes and this does not, nothing is removed and the expected problem is not found.
            File.WriteAllText(Path.Combine(dir, "scenes", "test.yaml"), (InventoryScene.Yaml(Here) + Strip).Replace(", text_ja: \"ここには合わないようだ。\"", ""));
            foreach (var clip in InventoryScene.Clips) TestWorld.AddClip(dir, clip);
            foreach (var sprite in InventoryScene.Sprites) TestWorld.AddSprite(dir, sprite);
            var problems = ContentValidator.Validate(new SceneLibrary(dir, TestWorld.Registry));
            // Looks for this one problem among those returned, so others in the list do not
            // matter.
            Assert.Contains(problems, p => p.Contains("MisfitRemark needs text_en and text_ja", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}

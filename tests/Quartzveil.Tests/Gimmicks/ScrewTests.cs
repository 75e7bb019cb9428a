/*
 * Plays a plate of screws in a test world: each test builds the scene from YAML, selects an item,
 * taps screws, and compares sounds, saves, slots and stored keys with what was there before the
 * tap. A screw's state lives in its isvScrew key, 1 while it is in and 0 once it is out, and the
 * driver's place in the bar is slot 3. World comes first in each test, because the static
 * Settings.data and ItemManager.slots are read against the scene it builds.
 */
using Quartzveil.Engine;
using Quartzveil.Game;
using static Quartzveil.Tests.GimmickScene;

namespace Quartzveil.Tests;

public class ScrewTests
{
    // Four listed screws, and a stray one the group does not list.
    private static string Plate(bool driverHide) => $$"""
        - name: Plate
          components:
            - ScrewManager:
                _name: Screw
                driver: /Inventory/Items/ScrewDriver
                screws: [Screw0, Screw1, Screw2, Screw3]
                isDriverHide: {{(driverHide ? "true" : "false")}}
          children:
            - { name: Screw0, rect: [190, 390, 90, 90], tap: true, components: [Screw] }
            - { name: Screw1, rect: [620, 390, 90, 90], tap: true, components: [Screw] }
            - { name: Screw2, rect: [190, 820, 90, 90], tap: true, components: [Screw] }
            - { name: Screw3, rect: [620, 820, 90, 90], tap: true, components: [Screw] }
            - { name: Stray, rect: [400, 600, 90, 90], tap: true, components: [Screw] }
        """;

    /// <summary>
    /// Counts saves by their log line. Tests compare the count before and after a tap, which leaves
    /// out whatever was saved while the scene was set up.
    /// </summary>
    private static int Saves(TestWorld w) => w.Log.Entries.Count(e => e.Text == "Settings Save.");

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Screws_come_out_in_any_order_and_the_driver_leaves_with_the_last_only_when_told_to(bool driverHide)
    {
        using var w = World(Plate(driverHide));
        Select(w, "ScrewDriver");
        // No entry equals its own position (pass 0 takes Screw2, pass 1 takes Screw0), so counting
        // the screws instead of identifying the tapped one would fail on the first pass.
        var order = new[] { 2, 0, 3, 1 };
        for (var n = 0; n < order.Length; n++)
        {
            var i = order[n];
            var (mark, saves) = (w.Runtime.SoundsStarted.Count, Saves(w));

            w.Tap($"Views/g/Here/Plate/Screw{i}");

            Assert.Equal(["Screw"], SoundsSince(w, mark));
            Assert.False(w[$"Views/g/Here/Plate/Screw{i}"].ActiveSelf);
            // The fallback is 1, the value of a screw still in, so a key that never reached the
            // store fails here instead of passing as 0.
            Assert.Equal(0, w.Preferences.GetInt($"isvScrew{i}", 1));
            Assert.Equal(saves + 1, Saves(w));
            var last = n == order.Length - 1;
            // With driverHide true the driver stays through passes 0 to 2 and slot 3 empties on
            // pass 3. With false it is still there after all four.
            Assert.Equal(last && driverHide ? "" : "ScrewDriver", ItemManager.slots[3].itemName);
            Assert.Equal(last && driverHide ? ",,,,," : ",,,ScrewDriver,,", w.Preferences.GetString("Items"));
            AssertConserved(w);
        }

        Assert.Equal([0, 0, 0, 0], Enumerable.Range(0, 4).Select(i => Settings.data[$"isvScrew{i}"]));
        w.Restart();
        AssertConserved(w);
    }

    [Fact]
    public void A_continued_game_shows_only_the_screws_still_in()
    {
        var saved = new MemoryPreferenceStore();
        saved.SetInt("isSaved", 1);
        // This is the only screw key in the store, so the other three screws have to fall back to
        // being in.
        saved.SetInt("isvScrew1", 0);

        using var w = World(Plate(true), saved);
        w.Frames(1);

        Assert.Equal([true, false, true, true], Enumerable.Range(0, 4).Select(i => w[$"Views/g/Here/Plate/Screw{i}"].ActiveSelf));
    }

    [Fact]
    public void Without_the_driver_a_screw_ignores_the_tap_without_a_sound()
    {
        using var w = World(Plate(true));
        Select(w, "Rose");
        var (mark, saves) = (w.Runtime.SoundsStarted.Count, Saves(w));

        w.Tap("Views/g/Here/Plate/Screw0");

        Assert.Empty(SoundsSince(w, mark));
        Assert.True(w["Views/g/Here/Plate/Screw0"].ActiveSelf);
        Assert.Equal(1, Settings.data["isvScrew0"]);
        Assert.Equal(saves, Saves(w));
    }

    [Fact]
    public void A_screw_the_group_does_not_list_sounds_is_told_in_the_log_and_changes_nothing()
    {
        using var w = World(Plate(true));
        Select(w, "ScrewDriver");
        var (mark, saves) = (w.Runtime.SoundsStarted.Count, Saves(w));
        // The keys are copied with ToList because a dictionary's Keys follows later additions.
        // Without the copy, a key added by the tap would show up on both sides of the comparison.
        var keys = Settings.data.Keys.ToList();

        w.Tap("Views/g/Here/Plate/Stray");

        Assert.Contains(w.Log.Entries, e => e is { Level: LogLevel.Error, Text: "Error!! Screw can't get!!!" });
        Assert.DoesNotContain(w.Log.Entries, e => e.Text.Contains("Exception", StringComparison.Ordinal));
        Assert.Equal(keys, Settings.data.Keys);
        // The driver turns before the group looks the screw up, as for any screw.
        Assert.Equal(["Screw"], SoundsSince(w, mark));
        Assert.Equal(saves, Saves(w));
        Assert.True(w["Views/g/Here/Plate/Stray"].ActiveSelf);
        Assert.Equal("ScrewDriver", ItemManager.slots[3].itemName);
    }
}

/*
 * Plays through the three locks: the cat key hole, the padlock and the safe. Each test builds a
 * world around one lock, puts tools in the bar with Select, taps the lock and checks state keys,
 * sounds, visible views and saved preferences together. Sounds are compared from a mark taken just
 * before the tap, so those made by selecting an item do not count. AssertConserved then asks the
 * item ledger whether any item was lost or doubled.
 */
using Quartzveil.Game;
using static Quartzveil.Tests.GimmickScene;

namespace Quartzveil.Tests;

public class LockTests
{
    /// <summary>
    /// Shut and Turned are siblings of the lock, and exactly one of them should show, depending on
    /// Cat_isUnlocked.
    /// </summary>
    private const string CatLock = """
        - name: Nose
          rect: [250, 400, 400, 400]
          tap: true
          components:
            - KeyHole:
                _name: Cat
                key: /Inventory/Items/KeyCat
                nextFrame: ../../Next
                soundLocked: /SoundManager/Locked
                soundMove: /SoundManager/Move
                spLocked: ../Shut
                spUnlocked: ../Turned
        - { name: Shut, rect: [0, 0, 10, 10], sprite: placed.svg }
        - { name: Turned, rect: [0, 0, 10, 10], sprite: placed.svg }
        """;

    private const string Padlock = """
        - name: Padlock
          rect: [350, 600, 200, 260]
          tap: true
          components:
            - KeyHoleNankin:
                _name: Nankin
                key: /Inventory/Items/KeyNankin
                nextFrame: ../../Next
                nextFrame_cleared: ../../Else
                soundLocked: /SoundManager/Locked
                soundMove: /SoundManager/Move
        """;

    private const string Safe = """
        - name: Plaster
          rect: [300, 450, 300, 300]
          tap: true
          components: [{ E_SafeHole: { Hole: ../Broken } }]
        - { name: Broken, rect: [300, 450, 300, 300], sprite: placed.svg }
        """;

    /// <summary>
    /// The null case has nothing selected, and the other selects a wrong item.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("Rose")]
    public void A_locked_key_hole_only_rattles_without_its_key(string? selected)
    {
        using var w = World(CatLock);
        // Puts the key in the bar without selecting it, to show that owning the key is not enough.
        // Select is avoided because it would also select it.
        Settings.data["isvKeyCat"] = 0;
        ItemManager.ShowItem("KeyCat");
        if (selected is not null) Select(w, selected);
        var mark = w.Runtime.SoundsStarted.Count;

        w.Tap("Views/g/Here/Nose");

        Assert.Equal(["Locked"], SoundsSince(w, mark));
        Assert.Equal(0, Settings.data["Cat_isUnlocked"]);
        // KeyCat has slot 5 in GimmickScene.Tools, so the refused tap must leave it there.
        Assert.Equal("KeyCat", ItemManager.slots[5].itemName);
        Assert.Equal("Here", Shown(w));
        Assert.True(w["Views/g/Here/Shut"].ActiveSelf);
        Assert.False(w["Views/g/Here/Turned"].ActiveSelf);
    }

    [Fact]
    public void The_key_opens_the_lock_in_place_and_the_next_tap_leads_behind_it_also_after_a_restart()
    {
        using var w = World(CatLock);
        Select(w, "KeyCat");
        var mark = w.Runtime.SoundsStarted.Count;

        w.Tap("Views/g/Here/Nose");

        Assert.Equal(["KeyOpen"], SoundsSince(w, mark));
        // Unlocking uses up the first tap: the view stays and only the picture changes. Moving on
        // takes a second tap.
        Assert.Equal("Here", Shown(w));
        Assert.False(w["Views/g/Here/Shut"].ActiveSelf);
        Assert.True(w["Views/g/Here/Turned"].ActiveSelf);
        Assert.Equal("", ItemManager.slots[5].itemName);
        // The test never calls Save, so finding the flag in the store shows that the unlocking tap
        // saved by itself.
        Assert.Equal(1, w.Preferences.GetInt("Cat_isUnlocked", 0));
        // Five commas separate six empty slots, so the used key is gone from the saved bar too.
        Assert.Equal(",,,,,", w.Preferences.GetString("Items"));
        AssertConserved(w);

        w.Tap("Views/g/Here/Nose");
        Assert.Equal("Next", Shown(w));
        Assert.Equal("Move", w.Runtime.SoundsStarted[^1]);

        w.Restart();
        // After the restart the pictures can only come from the saved Cat_isUnlocked, as the scene
        // objects are built anew.
        Assert.False(w["Views/g/Here/Shut"].ActiveSelf);
        Assert.True(w["Views/g/Here/Turned"].ActiveSelf);
        AssertConserved(w);
    }

    [Fact]
    public void The_open_padlock_leads_to_its_dials_until_they_are_solved_then_every_tap_takes_it_off_silently()
    {
        using var w = World(Padlock);
        Select(w, "KeyNankin");
        w.Tap("Views/g/Here/Padlock");
        Assert.Equal(1, Settings.data["Nankin_isUnlocked"]);
        Assert.Equal("Here", Shown(w));
        AssertConserved(w);

        w.Tap("Views/g/Here/Padlock");
        Assert.Equal("Next", Shown(w));
        Assert.Equal("Move", w.Runtime.SoundsStarted[^1]);
        // Opening the padlock and visiting the dials must not detach it; that needs
        // Nankin_isCleared as well.
        Assert.Equal(0, Settings.data["Nankin_isDetached"]);

        // Stands for solving the dials, which this scene does not contain.
        Settings.data["Nankin_isCleared"] = 1;
        // The second round starts with Nankin_isDetached already 1 and must behave the same:
        // straight to Else, no sound, flag still saved.
        for (var visit = 0; visit < 2; visit++)
        {
            Revisit(w);
            var mark = w.Runtime.SoundsStarted.Count;
            w.Tap("Views/g/Here/Padlock");
            Assert.Equal("Else", Shown(w));
            Assert.Empty(SoundsSince(w, mark));
            Assert.Equal(1, w.Preferences.GetInt("Nankin_isDetached", 0));
        }
    }

    /// <summary>
    /// Arguments are the hole state before, the selected tool, the expected sound, and the hole and
    /// ball states after. With hole 1 and IronBall, for instance, the tap plays "Fall", leaves the
    /// hole at 1 and sets issIronBall to 1. An empty sound marks a refused tap.
    /// </summary>
    [Theory]
    // Each tool works only at its own step; anything else, or nothing selected, changes nothing and stays silent.
    [InlineData(0, "IronBall", "", 0, 0)]
    [InlineData(0, null, "", 0, 0)]
    [InlineData(0, "Hammer", "Slash", 1, 0)]
    [InlineData(1, "Hammer", "", 1, 0)]
    [InlineData(1, "Rose", "", 1, 0)]
    [InlineData(1, "IronBall", "Fall", 1, 1)]
    public void The_safe_takes_the_hammer_then_the_iron_ball(int hole, string? selected, string sound, int holeAfter, int ballAfter)
    {
        using var w = World(Safe);
        // A broken hole means the hammer was picked up and used.
        Settings.data["isvHole"] = hole;
        // An isv key of 1 means the thing is still in the room, so an unbroken wall (0) gives
        // hammer 1 and a broken one gives 0.
        Settings.data["isvHammer"] = 1 - hole;
        // The keys were changed after the view had been shown, so it must be re-entered before the
        // Broken picture follows them.
        Revisit(w);
        Assert.Equal(hole == 1, w["Views/g/Here/Broken"].ActiveSelf);
        if (selected is not null) Select(w, selected);
        var mark = w.Runtime.SoundsStarted.Count;
        // Counted before the tap because setup may have saved already; an accepted tool must add
        // exactly one save and a refused one none.
        var saves = w.Log.Entries.Count(e => e.Text == "Settings Save.");

        w.Tap("Views/g/Here/Plaster");

        Assert.Equal(sound.Length > 0 ? [sound] : [], SoundsSince(w, mark));
        Assert.Equal((holeAfter, ballAfter), (Settings.data["isvHole"], Settings.data["issIronBall"]));
        Assert.Equal(holeAfter == 1, w["Views/g/Here/Broken"].ActiveSelf);
        // An accepted tool is used up and leaves the bar, while a refused one stays in its slot.
        if (selected is not null) Assert.Equal(sound.Length > 0, !ItemManager.slots.Any(s => s.itemName == selected));
        Assert.Equal(saves + (sound.Length > 0 ? 1 : 0), w.Log.Entries.Count(e => e.Text == "Settings Save."));
        // Compares the stored values as well, since the table alone would look right even if the
        // save had come before the change.
        if (sound.Length > 0) Assert.Equal((holeAfter, ballAfter), (w.Preferences.GetInt("isvHole", 0), w.Preferences.GetInt("issIronBall", 0)));
        // A hammer back in the bar after the hole is a state play cannot reach; the ledger rightly objects to it.
        if (!(hole == 1 && selected == "Hammer")) AssertConserved(w);
    }
}

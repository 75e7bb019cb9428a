/*
 * Plays the bomb puzzle from start to end: InputPanelBomb judges a two-dial code when Stop is
 * tapped, BombTimer counts down and explodes, and WhiteOut covers the view and ends the explosion
 * by leading to Next. A wrong code and a countdown at zero take the same way through the
 * white-out, while the right code pauses the timer. The dials are kept in the preferences, but the
 * solved flag is not carried over a restart. Time is moved by Wait, by Frames or, for the fade, by
 * single fixed steps.
 */
using Quartzveil.Engine;
using Quartzveil.Game;

namespace Quartzveil.Tests;

public class InputPanelBombTests
{
    // The view "Here" is the bomb's: the bomb object with its countdown label and white-out, and a panel of two
    // three-image dials whose code is 2, 1. "Next" is where the explosion leaves the player.
    private const string Here = """
        - name: BombCore
          components:
            - BombTimer: { tmesh: LED, objWhiteOut: WhiteOut, objFrameManager: /Views, frameBombDoor: /Views/g/Next }
          children:
            - { name: LED, rect: [330, 240, 240, 90], text: "20:00" }
            - name: WhiteOut
              active: false
              order: 80
              rect: [-50, -100, 1000, 1800]
              tap: true
              components: [WhiteOut]
        - name: Set
          components: [{ ButtonSprites: { sprites: [placed.svg, rose.svg, crane.svg] } }]
        - name: Panel
          components:
            - InputPanelBomb:
                _name: Bomb
                buttons: [{ button: D0, ans: 2 }, { button: D1, ans: 1 }]
                buttonOk: Stop
                objBomb: ../BombCore
                lampOK: ../LampOK
                lampNG: ../LampNG
                soundSwitch: /SoundManager/Place
                soundOK: /SoundManager/Get
          children:
            - name: D0
              rect: [100, 500, 100, 100]
              tap: true
              components: [{ InputPanelBombButton: { _sprites: ../../Set } }]
              children:
                - { name: down, rect: [100, 620, 100, 50], tap: true, components: [ButtonUpDown] }
            - { name: D1, rect: [300, 500, 100, 100], tap: true, components: [{ InputPanelBombButton: { _sprites: ../../Set } }] }
            - name: Stop
              rect: [350, 800, 200, 120]
              tap: true
              components: [{ ButtonStop: { spriteON: Pressed } }]
              children:
                - { name: Pressed, rect: [350, 800, 200, 120], active: false }
        - { name: LampOK, active: false }
        - { name: LampNG }
        """;

    private static TestWorld World(MemoryPreferenceStore? prefs = null)
    {
        var w = InventoryScene.World(Here, preferences: prefs);
        // Runs the scene once so that the label already shows the running timer when a test reads
        // it.
        w.Frames();
        return w;
    }

    private static BombTimer Timer(TestWorld w) => w["Views/g/Here/BombCore"].GetComponent<BombTimer>()!;

    private static string Led(TestWorld w) => w["Views/g/Here/BombCore/LED"].Text!.Value;

    private static void Dial(TestWorld w, int dial, int taps)
    {
        for (var i = 0; i < taps; i++) w.Tap($"Views/g/Here/Panel/D{dial}");
    }

    /// <summary>
    /// Counts taps from dials at 0: two give 2 and one gives 1. With dials already turned, the same
    /// taps would end on another code.
    /// </summary>
    private static void RightCode(TestWorld w)
    {
        Dial(w, 0, 2);
        Dial(w, 1, 1);
    }

    private static void Leave(TestWorld w) => w["Views/g/Here"].SetActive(false);

    /// <summary>
    /// Next is hidden before the bomb's view returns, since an explosion leaves the player there.
    /// </summary>
    private static void Return(TestWorld w)
    {
        w["Views/g/Next"].SetActive(false);
        w["Views/g/Here"].SetActive(true);
    }

    /// <summary>
    /// Fractions are cut off, not rounded: 59.5 shows 0:59, and 1200.98 counts as 1200 seconds, so
    /// 20:00. Seconds have two digits, minutes only as many as they need.
    /// </summary>
    [Theory]
    [InlineData(1200.98f, "20:00")]
    [InlineData(600f, "10:00")]
    [InlineData(59.5f, "0:59")]
    [InlineData(0f, "0:00")]
    public void The_display_shows_whole_minutes_and_whole_seconds(float left, string shown) => Assert.Equal(shown, BombTimer.Format(left));

    [Fact]
    public void The_countdown_shows_twenty_minutes_first_and_at_zero_shows_0_00_and_explodes_in_that_frame()
    {
        using var w = World();
        Assert.Equal("20:00", Led(w));
        w.Wait(1.0);
        // The timer starts at 1201 seconds, so the first frame still shows 20:00 and one second
        // later a little under 1200 is left.
        Assert.Equal("19:59", Led(w));

        // Leaves about ten seconds, which the loop then takes frame by frame to catch the very
        // frame that reaches zero.
        w.Wait(1190);
        while (Timer(w).timer > 0f)
        {
            // Checked before each frame, so the white-out cannot have come early; after the loop
            // it must be there without another frame.
            Assert.False(w["Views/g/Here/BombCore/WhiteOut"].ActiveSelf);
            w.Frames();
        }

        Assert.Equal("0:00", Led(w));
        Assert.True(Timer(w).paused);
        Assert.True(w["Views/g/Here/BombCore/WhiteOut"].ActiveSelf);
    }

    [Fact]
    public void A_wrong_code_explodes_at_once_and_the_bomb_is_armed_again_with_its_dials_as_left()
    {
        using var w = World();
        // Only dial 1 is set, so the code is 0, 1 instead of 2, 1.
        Dial(w, 1, 1);
        w.Wait(600);
        // The item detail is opened so that the explosion has something to close.
        ItemManager.itemDetail!.SetActive(true);
        w.Tap("Views/g/Here/Panel/Stop");

        Assert.True(w["Views/g/Here/BombCore/WhiteOut"].ActiveSelf);
        Assert.False(ItemManager.itemDetail.ActiveSelf);
        Assert.True(Timer(w).paused);
        Assert.True(w["Views/g/Here/Panel/Stop/Pressed"].ActiveSelf);

        // Long enough for all 300 fixed steps of the white-out.
        w.Wait(6.1);
        Assert.Equal("Next", Shown(w));
        Assert.False(w["Views/g/Here/BombCore/WhiteOut"].ActiveSelf);
        // The default of -1 tells a saved index from a missing one.
        Assert.Equal(1, w.Preferences.GetInt("Bomb_Num1", -1));

        Return(w);
        w.Frames();
        // Back to the full time although 600 seconds had run before the explosion, while dial 1
        // still stands at 1, which is rose.svg in the set.
        Assert.Equal("20:00", Led(w));
        Assert.Equal(1, w["Views/g/Here/Panel"].GetComponent<InputPanelBomb>()!.button_idx[1]);
        Assert.Equal("rose.svg", w["Views/g/Here/Panel/D1"].Sprite?.Path);
        Assert.False(w["Views/g/Here/BombCore/WhiteOut"].ActiveSelf);
    }

    [Fact]
    public void The_right_code_defuses_freezes_the_display_and_then_nothing_more_happens()
    {
        using var w = World();
        w.Wait(5);
        Dial(w, 0, 2);
        // Dial 0 goes from 2 down to 1 and with the next tap up to 2 again, so the down button is
        // part of reaching the code.
        w.Tap("Views/g/Here/Panel/D0/down");
        w.Tap("Views/g/Here/Panel/D0");
        Dial(w, 1, 1);
        w.Tap("Views/g/Here/Panel/Stop");

        Assert.Equal(1, Settings.data["Bomb_isCleared"]);
        Assert.True(w["Views/g/Here/LampOK"].ActiveSelf);
        Assert.False(w["Views/g/Here/LampNG"].ActiveSelf);
        Assert.Equal("Get", w.Runtime.SoundsStarted[^1]);
        var frozen = Led(w);
        w.Wait(30);
        Assert.Equal(frozen, Led(w));

        // A defused panel turns no dial: the index stays 2 where a working dial would go round to
        // 0.
        Dial(w, 0, 1);
        w.Wait(0.2);
        w.Tap("Views/g/Here/Panel/Stop");
        Assert.Equal(2, w["Views/g/Here/Panel"].GetComponent<InputPanelBomb>()!.button_idx[0]);
        Assert.False(w["Views/g/Here/BombCore/WhiteOut"].ActiveSelf);
        Assert.Equal("Get", w.Runtime.SoundsStarted[^1]);
    }

    [Fact]
    public void After_a_restart_a_defused_bomb_is_armed_again_and_its_dials_still_hold_the_code()
    {
        var prefs = new MemoryPreferenceStore();
        // The first world is disposed before the second opens on the same store, as when the game
        // is closed and started again.
        using (var w = World(prefs))
        {
            RightCode(w);
            w.Tap("Views/g/Here/Panel/Stop");
            Assert.Equal(1, Settings.data["Bomb_isCleared"]);
        }

        using var again = World(prefs);
        // The solved flag is back at 0 while the dials still stand at 2 and 1, so the Stop tap
        // below defuses the bomb without any turning.
        Assert.Equal(0, Settings.data["Bomb_isCleared"]);
        Assert.True(again["Views/g/Here/LampNG"].ActiveSelf);
        Assert.False(Timer(again).paused);
        Assert.Equal("crane.svg", again["Views/g/Here/Panel/D0"].Sprite?.Path);
        again.Tap("Views/g/Here/Panel/Stop");
        Assert.Equal(1, Settings.data["Bomb_isCleared"]);
    }

    [Fact]
    public void The_countdown_runs_only_while_the_bomb_is_in_view_and_is_not_restarted_on_return()
    {
        using var w = World();
        w.Wait(10);
        Leave(w);
        w.Wait(100);
        Return(w);
        w.Frames();
        Assert.False(Timer(w).paused);
        // Only the ten seconds in view count, not the 100 away: 1201 - 10 = 1191, with a margin
        // for the few extra frames. The label cuts that to 19:50.
        Assert.InRange(Timer(w).timer, 1201f - 10.2f, 1201f - 9.9f);
        Assert.Equal("19:50", Led(w));
    }

    [Fact]
    public void The_white_out_is_opaque_after_125_fixed_steps_and_ends_the_explosion_at_the_300th()
    {
        using var w = World();
        w.Tap("Views/g/Here/Panel/Stop");
        var white = w["Views/g/Here/BombCore/WhiteOut"];
        var fade = white.GetComponent<WhiteOut>()!;
        Assert.Equal(0f, white.Opacity);
        Assert.Equal(0, fade.cnt);

        // One fixed step per call: the fade counts steps, not frames.
        void Steps(int n)
        {
            // Each call advances the time by exactly one fixed step, so the counts below are
            // exact.
            for (var i = 0; i < n; i++) w.Runtime.Step(Runtime.FixedStep, InputSnapshot.None);
        }

        Steps(124);
        Assert.True(fade._alpha < 1f);
        Steps(1);
        // The inner value is only compared with a bound, since it may pass 1; the opacity that is
        // drawn must be exactly 1.
        Assert.True(fade._alpha >= 1f);
        Assert.Equal(1f, white.Opacity);
        // Brings the total to 299, where the white-out still stands; the next step is the 300th
        // and ends it.
        Steps(299 - 125);
        Assert.Equal("Here", Shown(w));
        Assert.True(white.ActiveSelf);
        Steps(1);
        Assert.Equal("Next", Shown(w));
        Assert.False(white.ActiveSelf);
    }

    [Fact]
    public void The_white_out_takes_every_tap_while_the_bomb_goes_off()
    {
        using var w = World();
        w.Tap("Views/g/Here/Panel/Stop");
        w.Wait(0.5);
        // The count is taken after the explosion began, so only the two taps that follow could
        // raise it.
        var turns = w.Runtime.SoundsStarted.Count;

        w.Tap("Views/g/Here/Panel/D0");
        w.Tap("Views/g/Here/Panel/Stop");

        // Both taps reached the white-out, which lies over the panel and logs each one; the dial
        // and the Stop button got neither.
        Assert.Equal(2, w.Log.Entries.Count(e => e.Text == "OnMouseUp"));
        Assert.Equal(turns, w.Runtime.SoundsStarted.Count);
        Assert.Equal(0, w["Views/g/Here/Panel"].GetComponent<InputPanelBomb>()!.button_idx[0]);
    }

    /// <summary>
    /// Lists the active views, so "Next" alone also means that the bomb's view is hidden.
    /// </summary>
    private static string Shown(TestWorld w) =>
        string.Join(",", w["Views/g"].Children.Where(v => v.ActiveInHierarchy).Select(v => v.Name));
}

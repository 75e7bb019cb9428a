/*
 * Plays wrong and right answers into locks of the shipped main scene and measures how far each
 * lock's art moves from its resting place. The theory turns a small step script into hook calls,
 * taps and waits, opens the view through ShowView, then makes the judging tap and samples the art
 * frame by frame. The fact covers what a single judging tap can't: a second wrong answer during a
 * shake, and leaving the view while the art is displaced. Both take the resting position after the
 * view is open and before the judging tap, since later checks compare against it exactly.
 */
using System.Globalization;
using Quartzveil.Engine;
using Quartzveil.Game;

namespace Quartzveil.Tests;

/// <summary>A wrong answer shakes the lock's art in the shipped room, and only a wrong answer; the art comes back exactly.</summary>
public class ShakeTests
{
    // Steps before the judging tap ("set K=V", "give ITEM", "tap PATH", "wait S"), separated by ';', then the judging tap.
    [Theory]
    [InlineData("YKodanaPad", "tap Views/south/YKodanaPad/PanelYKodana/K1", "Views/south/YKodanaPad/PanelYKodana/OK", "Views/south/YKodanaPad/PanelYKodana", true)]
    [InlineData("RedBox", "", "Views/west/RedBox/PanelRedToolBox/OkLever", "Views/west/RedBox/PanelRedToolBox", true)]
    [InlineData("Kobako", "", "Views/south/Kobako/PanelKobako/Ok", "Views/south/Kobako/PanelKobako", true)]
    [InlineData("Underbox", "set TrainSwitch_isPushed=1", "Views/east/Underbox/PanelUnderbox/OkLever", "Views/east/Underbox/PanelUnderbox", true)]
    [InlineData("CatPanel", "set Cat_isUnlocked=1; set Cat_Num0=1; set Cat_Num1=2; set Cat_Num2=3; give Panel4; tap Inventory/slots/slot4", "Views/south/CatPanel/Panel/BR", "Views/south/CatPanel/Panel", true)]
    [InlineData("ClockFace", "set issHari=1; tap Views/north/ClockFace/ClockMechanism/Knob/BtnCCW; wait 1; tap Views/north/ClockFace/ClockMechanism/Knob/BtnCCW; wait 1; tap Views/north/ClockFace/ClockMechanism/Knob/BtnCCW; wait 1; tap Views/north/ClockFace/ClockMechanism/Knob/BtnCCW; wait 1", "Views/north/ClockFace/ClockMechanism/Knob/BtnCCW", "Views/north/ClockFace/ClockMechanism", true)]
    // The right answer opens the lock and shakes nothing; so does a right code on the crate without power, which stays silent.
    [InlineData("RedBox", "set RedToolBox_Num0=2; set RedToolBox_Num1=4; set RedToolBox_Num2=5", "Views/west/RedBox/PanelRedToolBox/OkLever", "Views/west/RedBox/PanelRedToolBox", false)]
    [InlineData("Underbox", "set Underbox_Num0=3; set Underbox_Num1=1; set Underbox_Num2=5", "Views/east/Underbox/PanelUnderbox/OkLever", "Views/east/Underbox/PanelUnderbox", false)]
    public void A_wrong_answer_shakes_the_art_which_comes_back_exactly_and_writes_nothing(string view, string before, string judge, string art, bool shakes)
    {
        using var game = new ShippedGame("main");
        var hooks = new GameHooks();
        var ran = false;
        foreach (var step in before.Split(';', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            // Splits at the first space only, so "set Cat_Num0=1" gives "set" and "Cat_Num0=1"; a
            // step without a space throws.
            var (verb, rest) = (step[..step.IndexOf(' ')], step[(step.IndexOf(' ') + 1)..]);
            // Leading set and give steps run before the view opens, and the first tap or wait
            // opens it. In the CatPanel row, three digits, the unlock key and Panel4 are in place
            // before slot4 is tapped.
            if (!ran && verb is "tap" or "wait") ShowView(game, hooks, view, ref ran);
            switch (verb)
            {
                case "set":
                    hooks.SetKey(rest[..rest.IndexOf('=')], int.Parse(rest[(rest.IndexOf('=') + 1)..], CultureInfo.InvariantCulture));
                    break;
                case "give":
                    hooks.Give(rest);
                    break;
                case "tap":
                    game.Tap("/" + rest);
                    break;
                default:
                    game.Wait(double.Parse(rest, CultureInfo.InvariantCulture));
                    break;
            }
        }

        // Opens the view for rows with no tap or wait among their steps, such as RedBox; otherwise
        // the flag makes this do nothing.
        ShowView(game, hooks, view, ref ran);
        var shaken = game["/" + art];
        var rest0 = shaken.LocalPosition;

        // What the judging tap itself writes is the panel's; from then on nothing may change but where the art is drawn.
        game.Tap("/" + judge);
        // Copies, not references: comparing the live collections with themselves later would pass
        // whatever had changed.
        var keys = Settings.data.ToDictionary(e => e.Key, e => e.Value);
        var saved = game.Preferences.Ints.ToDictionary(e => e.Key, e => e.Value);
        var widest = 0f;
        // Keeps the largest sideways offset over 90 frames, so the swing's direction doesn't
        // matter, while any vertical movement fails at once.
        for (var i = 0; i < 90; i++)
        {
            game.Frames();
            widest = MathF.Max(widest, MathF.Abs(shaken.LocalPosition.X - rest0.X));
            Assert.Equal(rest0.Y, shaken.LocalPosition.Y);
        }

        // The extra second lets the movement end before the position must match exactly, with no
        // tolerance.
        game.Wait(1);
        Assert.Equal(rest0, shaken.LocalPosition);
        // A wrong answer must peak between 10 and 20 units, both ends included; otherwise every
        // sample must be exactly zero.
        if (shakes) Assert.InRange(widest, 10f, 20f);
        else Assert.Equal(0f, widest);
        Assert.Equal(keys, Settings.data.ToDictionary(e => e.Key, e => e.Value));
        Assert.Equal(saved, game.Preferences.Ints.ToDictionary(e => e.Key, e => e.Value));
    }

    /// <summary>
    /// The second tap lands while the art is off its place, so a shake that took the current
    /// position as its centre would leave the art shifted.
    /// </summary>
    [Fact]
    public void Leaving_mid_shake_puts_the_art_back_at_once_and_a_second_wrong_answer_shakes_about_the_same_place()
    {
        using var game = new ShippedGame("main");
        new GameHooks().Goto(game.Runtime, "YKodanaPad");
        game.Frames(2);
        var pad = game["/Views/south/YKodanaPad/PanelYKodana"];
        var rest = pad.LocalPosition;

        game.Tap("/Views/south/YKodanaPad/PanelYKodana/OK");
        game.Frames(3);
        Assert.NotEqual(rest, pad.LocalPosition);
        game.Tap("/Views/south/YKodanaPad/PanelYKodana/OK");
        game.Frames(3);
        Assert.NotEqual(rest, pad.LocalPosition);
        game.Tap("/Views/south/YKodanaPad/Back");
        // No frames are requested between Back and this check, so the art can't rely on a later
        // frame to return.
        Assert.Equal(rest, pad.LocalPosition);

        // Reopening the view and running 60 frames shows that the interrupted shake doesn't resume
        // and leaves nothing waiting.
        game.Tap("/Views/south/S/YKodana");
        game.Frames(60);
        Assert.Equal(rest, pad.LocalPosition);
        Assert.False(game.Runtime.IsWaiting);
    }

    /// <summary>
    /// Opens the view at most once per flag, so a later call can't reopen it and disturb what
    /// earlier steps did. The two frames run before any caller taps or reads a position.
    /// </summary>
    private static void ShowView(ShippedGame game, GameHooks hooks, string view, ref bool shown)
    {
        if (shown) return;
        hooks.Goto(game.Runtime, view);
        game.Frames(2);
        shown = true;
    }
}

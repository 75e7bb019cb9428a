/*
 * Turns a knob through its two buttons and checks how the panel judges the turns, how the knob
 * returns to rest and when the buttons can be used. A tap hides the buttons for a 0.3 s turn. Once
 * as many turns are made as the answer is long, the panel waits about 0.4 s and judges them as one
 * block: a right one solves it, a wrong one sounds NG and turns the knob back. The tests therefore
 * depend on simulated time, and their waits are chosen to fall on either side of these steps.
 */
using Quartzveil.Game;

namespace Quartzveil.Tests;

public class InputPanelTsumamiTests
{
    // Button 0 turns the knob +45 degrees, button 1 -45. The panel "Clock" sits in the view "Here".
    private static TestWorld World(string ans, string preRequestment = "~", bool openAfterClear = false) => InventoryScene.World($$"""
        - { name: Knob, at: [450, 560] }
        - name: Panel
          components:
            - InputPanelTsumami:
                _name: Clock
                buttons: [{ button: Ccw }, { button: Cw }]
                ans: {{ans}}
                tsumami: ../Knob
                preRequestment: {{preRequestment}}
                OpenAfterClear: {{(openAfterClear ? "true" : "false")}}
                nextFrame: /Views/g/Next
                lampOK: ../LampOK
                lampNG: ../LampNG
                soundSwitch: /SoundManager/Place
                soundOK: /SoundManager/Get
                soundNG: /SoundManager/NG
                soundOpen: /SoundManager/Move
          children:
            - { name: Ccw, rect: [100, 900, 150, 150], tap: true, components: [InputPanelTsumamiButton] }
            - { name: Cw, rect: [600, 900, 150, 150], tap: true, components: [InputPanelTsumamiButton] }
        - { name: LampOK, active: false }
        - { name: LampNG }
        """);

    /// <summary>
    /// The remainder keeps the sign of the rotation, so -45 stays -45 and becomes 315 here. The
    /// tests can then compare angles from 0 up, whichever way the knob went.
    /// </summary>
    private static float Angle(TestWorld w)
    {
        var a = w["Views/g/Here/Knob"].LocalRotation % 360f;
        return a < 0 ? a + 360f : a;
    }

    private static bool ButtonsShown(TestWorld w) => w["Views/g/Here/Panel/Ccw"].ActiveSelf && w["Views/g/Here/Panel/Cw"].ActiveSelf;

    /// <summary>One turn: tap, then the 0.3 s turn.</summary>
    private static void Turn(TestWorld w, int button)
    {
        // The buttons must be back before each turn, which also proves that the turn before it
        // ended and did not close the block.
        Assert.True(ButtonsShown(w));
        w.Tap(button == 0 ? "Views/g/Here/Panel/Ccw" : "Views/g/Here/Panel/Cw");
        Assert.False(ButtonsShown(w));
        w.Wait(0.3);
    }

    [Fact]
    public void Turns_are_judged_in_blocks_and_the_right_block_solves_after_the_knob_stands_still()
    {
        using var w = World("[0, 0, 1]");
        Turn(w, 0);
        Assert.Equal(45f, Angle(w), 2);
        Turn(w, 0);
        Assert.Equal(90f, Angle(w), 2);
        Turn(w, 1);
        Assert.Equal(45f, Angle(w), 2);

        // Brackets the moment of judgement: 0.35 s after the last turn nothing is solved yet, and
        // at 0.45 s it is.
        w.Wait(0.35);
        Assert.Equal(0, Settings.data["Clock_isCleared"]);
        w.Wait(0.1);
        Assert.Equal(1, Settings.data["Clock_isCleared"]);
        Assert.Equal(1, w.Preferences.GetInt("Clock_isCleared", 0));
        Assert.True(w["Views/g/Here/LampOK"].ActiveSelf);
        Assert.False(w["Views/g/Here/LampNG"].ActiveSelf);
        Assert.Equal(["Place", "Place", "Place", "Get"], w.Runtime.SoundsStarted);

        // The solving turn leaves the buttons hidden, and so does showing the solved panel again.
        Assert.False(ButtonsShown(w));
        w["Views/g/Here"].SetActive(false);
        w["Views/g/Here"].SetActive(true);
        Assert.False(ButtonsShown(w));
        Assert.True(w["Views/g/Here/LampOK"].ActiveSelf);
    }

    /// <summary>
    /// In the first case the second turn is already wrong, yet the third is still taken, because
    /// nothing is judged before the block is full. In the second case the turns are right but
    /// issRose is not 1.
    /// </summary>
    [Theory]
    [InlineData("[0, 0, 1]", new[] { 0, 1, 1 }, "~")]
    [InlineData("[0, 0, 1]", new[] { 0, 0, 1 }, "[issRose=1]")]
    public void A_wrong_block_or_a_right_one_whose_requirements_fail_sounds_turns_back_and_starts_afresh(string ans, int[] turns, string req)
    {
        using var w = World(ans, req);
        foreach (var t in turns) Turn(w, t);
        w.Wait(0.4);
        Assert.Contains("NG", w.Runtime.SoundsStarted);
        Assert.False(ButtonsShown(w));
        // The turn back takes its own 0.3 s, and the buttons return only when it is over.
        w.Wait(0.3);
        // Angle can round a rotation a hair below zero up to 360, and the second remainder makes
        // that 0.
        Assert.Equal(0f, Angle(w) % 360f, 2);
        Assert.True(ButtonsShown(w));
        Assert.Equal(0, Settings.data["Clock_isCleared"]);

        // The next block is judged from scratch; with the requirement now met the same turns solve it.
        Settings.data["issRose"] = 1;
        foreach (var t in new[] { 0, 0, 1 }) Turn(w, t);
        w.Wait(0.45);
        Assert.Equal(1, Settings.data["Clock_isCleared"]);
    }

    [Theory]
    [InlineData(1, 315f)]
    [InlineData(0, 45f)]
    public void The_turn_back_to_rest_goes_the_short_way(int button, float from)
    {
        // The answer is the other button, so a single turn fills the block and is wrong.
        using var w = World(button == 0 ? "[1]" : "[0]");
        Turn(w, button);
        Assert.Equal(from, Angle(w), 2);
        // Lets the pause before judgement pass, so that the samples below cover the way back.
        w.Wait(0.4);
        var seen = new List<float>();
        for (var i = 0; i < 18; i++)
        {
            w.Frames();
            seen.Add(Angle(w));
        }

        // Only within the 45 degrees between the knob and its rest, never across the far side of the dial.
        Assert.All(seen, a => Assert.True(from > 180f ? a >= from - 0.01f || a < 0.01f : a <= from + 0.01f));
        Assert.Equal(0f, Angle(w) % 360f, 2);
        Assert.True(ButtonsShown(w));
    }

    [Fact]
    public void Leaving_mid_turn_drops_the_turn_and_the_panel_comes_back_at_rest_with_its_buttons()
    {
        using var w = World("[0]");
        // A rotation that is not the rest, so the 0 expected below must come from showing the
        // panel again.
        w["Views/g/Here/Knob"].LocalRotation = 180f;
        w.Tap("Views/g/Here/Panel/Ccw");
        w.Wait(0.1);
        w["Views/g/Here"].SetActive(false);
        // Time passes while the view is hidden, and again after it is shown. The dropped turn was
        // the right answer, so had it lived on, the panel would be solved by then.
        w.Wait(2);
        w["Views/g/Here"].SetActive(true);
        Assert.Equal(0f, w["Views/g/Here/Knob"].LocalRotation);
        Assert.True(ButtonsShown(w));
        w.Wait(2);
        Assert.Equal(0, Settings.data["Clock_isCleared"]);
        Assert.Equal(0f, w["Views/g/Here/Knob"].LocalRotation);
    }

    [Fact]
    public void A_panel_that_opens_once_solved_shows_its_buttons_again_so_it_can_be_opened()
    {
        using var w = World("[0]", openAfterClear: true);
        Turn(w, 0);
        w.Wait(0.45);
        Assert.Equal(1, Settings.data["Clock_isCleared"]);
        Assert.True(ButtonsShown(w));
        // Any button opens a solved panel; this one is not part of the answer.
        w.Tap("Views/g/Here/Panel/Cw");
        Assert.True(w["Views/g/Next"].ActiveSelf);
        Assert.False(w["Views/g/Here"].ActiveSelf);
    }
}

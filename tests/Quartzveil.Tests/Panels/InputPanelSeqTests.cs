/*
 * Presses the buttons of a four-button sequence panel and checks when it counts as solved, what it
 * sounds and saves, and when it opens the next view. The panel compares its latest presses with
 * the answer, so a wrong press needs no reset. World builds the scene with the answer and the two
 * opening flags under test, and PressUntilSolved plays a list of presses and tells which one
 * solved it. Simulated time matters, because a button ignores a quick second tap.
 */
using Quartzveil.Game;

namespace Quartzveil.Tests;

public class InputPanelSeqTests
{
    // Four buttons numbered by their place in the list; the panel "YellowCan" sits in the view "Here".
    private static TestWorld World(string ans, bool openAfterClear = false, bool auto = false) => InventoryScene.World($$"""
        - name: Panel
          components:
            - InputPanelSeq:
                _name: YellowCan
                buttons: [{ button: B0 }, { button: B1 }, { button: B2 }, { button: B3 }]
                ans: {{ans}}
                OpenAfterClear: {{(openAfterClear ? "true" : "false")}}
                OpenAfterClearAuto: {{(auto ? "true" : "false")}}
                nextFrame: /Views/g/Next
                lampOK: ../LampOK
                lampNG: ../LampNG
                soundSwitch: /SoundManager/Place
                soundOK: /SoundManager/Get
                soundOpen: /SoundManager/Move
          children:
            - { name: B0, rect: [0, 200, 100, 100], tap: true, components: [{ InputPanelSeqButton: { spriteON: rose.svg } }] }
            - { name: B1, rect: [100, 200, 100, 100], tap: true, components: [{ InputPanelSeqButton: { spriteON: rose.svg } }] }
            - { name: B2, rect: [200, 200, 100, 100], tap: true, components: [{ InputPanelSeqButton: { spriteON: rose.svg } }] }
            - { name: B3, rect: [300, 200, 100, 100], tap: true, components: [{ InputPanelSeqButton: { spriteON: rose.svg } }] }
        - { name: LampOK, active: false }
        - { name: LampNG }
        """);

    /// <summary>Presses the buttons one by one, each a good while after the last; the press at which the panel was solved, or 0.</summary>
    private static int PressUntilSolved(TestWorld w, IEnumerable<int> presses)
    {
        // Counted from 1, so that 0 is free to mean that no press solved the panel.
        var n = 0;
        foreach (var b in presses)
        {
            n++;
            w.Tap($"Views/g/Here/Panel/B{b}");
            // Checked right after the tap and before the wait, so solving must happen within the
            // press itself.
            if (Settings.data["YellowCan_isCleared"] == 1) return n;
            // Longer than the 0.1 s in which a button ignores a second tap; without it an answer
            // such as [0, 0] would lose its repeated press.
            w.Wait(0.2);
        }

        return 0;
    }

    /// <summary>
    /// For [2, 0, 1] the presses 1, 2, 0, 1 solve at the fourth, when the last three are 2, 0, 1.
    /// In the final case the last three run 2 0 2, then 0 2 1, then 2 1 0, so none matches and the
    /// result is 0.
    /// </summary>
    [Theory]
    [InlineData("[2, 0, 1]", new[] { 1, 2, 0, 1 }, 4)]
    [InlineData("[0, 0]", new[] { 0, 0 }, 2)]
    [InlineData("[0, 0]", new[] { 0, 1, 0, 0 }, 4)]
    [InlineData("[0, 1, 0, 2, 3]", new[] { 3, 2, 0, 1, 0, 2, 3 }, 7)]
    [InlineData("[2, 0, 1]", new[] { 2, 0, 2, 1, 0 }, 0)]
    public void The_last_presses_as_many_as_the_answer_is_long_solve_it_whatever_came_before(string ans, int[] presses, int solvedAt)
    {
        using var w = World(ans);
        Assert.Equal(solvedAt, PressUntilSolved(w, presses));
        Assert.Equal(solvedAt > 0, w["Views/g/Here/LampOK"].ActiveSelf);
        Assert.Equal(solvedAt == 0, w["Views/g/Here/LampNG"].ActiveSelf);
        Assert.Equal(solvedAt > 0 ? 1 : 0, w.Preferences.GetInt("YellowCan_isCleared", 0));
        // No wrong-press signal: only clicks, and the chime on the solving press.
        Assert.DoesNotContain("NG", w.Runtime.SoundsStarted);
    }

    [Fact]
    public void A_second_tap_on_the_same_button_within_a_tenth_of_a_second_is_ignored()
    {
        // With the answer [0, 0] a second tap that counted would solve the panel, so staying
        // unsolved shows that it was dropped.
        using var w = World("[0, 0]");
        w.Tap("Views/g/Here/Panel/B0");
        Assert.Equal("rose.svg", w["Views/g/Here/Panel/B0"].Sprite?.Path);
        w.Tap("Views/g/Here/Panel/B0");
        Assert.Equal(0, Settings.data["YellowCan_isCleared"]);
        Assert.Equal(["Place"], w.Runtime.SoundsStarted);

        // After 0.1 s the pressed sprite is gone and the button takes taps again. The first press
        // is still remembered, so this one completes 0, 0.
        w.Wait(0.1);
        Assert.Null(w["Views/g/Here/Panel/B0"].Sprite);
        w.Tap("Views/g/Here/Panel/B0");
        Assert.Equal(1, Settings.data["YellowCan_isCleared"]);
    }

    /// <summary>
    /// The second case shows that OpenAfterClearAuto does nothing on its own: without
    /// OpenAfterClear the panel opens neither at once nor on a later tap.
    /// </summary>
    [Theory]
    [InlineData(true, true, "Next", "Next")]
    [InlineData(false, true, "Here", "Here")]
    [InlineData(true, false, "Here", "Next")]
    [InlineData(false, false, "Here", "Here")]
    public void Solving_opens_at_once_only_with_both_flags_and_a_later_tap_opens_only_with_OpenAfterClear(
        bool openAfterClear, bool auto, string shownAfterSolving, string shownAfterAnotherTap)
    {
        using var w = World("[1]", openAfterClear, auto);
        w.Tap("Views/g/Here/Panel/B1");
        Assert.Equal(shownAfterSolving, Shown(w));
        Assert.Equal(1, w.Preferences.GetInt("YellowCan_isCleared", 0));
        // If the panel opened by itself, "Here" is already hidden and there is no button left to
        // tap.
        if (shownAfterSolving == "Here")
        {
            w.Wait(0.2);
            w.Tap("Views/g/Here/Panel/B2");
        }

        Assert.Equal(shownAfterAnotherTap, Shown(w));
        // The tap after solving adds no Place: it either opens with Move or stays silent.
        Assert.Equal(shownAfterAnotherTap == "Next" ? ["Place", "Get", "Move"] : new[] { "Place", "Get" }, w.Runtime.SoundsStarted);
    }

    [Fact]
    public void Leaving_the_view_forgets_the_presses_and_a_solved_panel_comes_back_solved()
    {
        using var w = World("[2, 0, 1]");
        PressUntilSolved(w, [2, 0]);
        w["Views/g/Here"].SetActive(false);
        w["Views/g/Here"].SetActive(true);
        // Had 2 and 0 been remembered, this 1 would complete the answer and the result would be 1.
        Assert.Equal(0, PressUntilSolved(w, [1]));
        // The lone 1 from before does no harm, since only the last three presses count.
        Assert.Equal(3, PressUntilSolved(w, [2, 0, 1]));

        w.Restart();
        w["Views/g/Here"].SetActive(true);
        Assert.True(w["Views/g/Here/LampOK"].ActiveSelf);
        Assert.False(w["Views/g/Here/LampNG"].ActiveSelf);
    }

    /// <summary>
    /// Joins the names of all views shown, so two views open at once would give "Here,Next" and
    /// fail the comparison.
    /// </summary>
    private static string Shown(TestWorld w) =>
        string.Join(",", w["Views/g"].Children.Where(v => v.ActiveInHierarchy).Select(v => v.Name));
}

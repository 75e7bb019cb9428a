/*
 * Drives InputPanelImage, a lock of three picture dials, by tapping the dials and their up and
 * down buttons. Each dial holds an index into s0, s1 and s2, and the panel is solved at [1, 2, 0],
 * either by the completing turn or, with okButton, by a tap on Ok. Each test adds panel fields to
 * one shared scene, plays a short string of moves through Turn, and reads the images, sounds and
 * Settings flags that result. Indexes and the solved flag are kept under keys that start with the
 * panel's name, Dustbox.
 */
using Quartzveil.Engine;
using Quartzveil.Game;

namespace Quartzveil.Tests;

public class ImagePanelTests
{
    // Three dials of three images answering [1, 2, 0]; the OK button, lamps, a listener for the solving message
    // and the view it leads to. Fields of the panel come from the test.
    private static string Scene(string fields) => $$"""
        objects:
          - name: Settings
            components: [Settings]
          - name: SoundManager
            components: [SoundManager]
            children:
              - { name: Dial, sound: Dial }
              - { name: NG, sound: NG }
              - { name: OK, sound: OK }
              - { name: Open, sound: Open }
          - { name: Listener, components: [ButtonTapLog] }
          - { name: Set, components: [{ ButtonSprites: { sprites: [s0.svg, s1.svg, s2.svg] } }] }
          - name: Views
            children:
              - name: g
                children:
                  - name: Box
                    children:
                      - name: Panel
                        components:
                          - InputPanelImage:
                              _name: Dustbox
                              buttonOk: Ok
                              buttons:
                                - { button: D0, ans: 1 }
                                - { button: D1, ans: 2 }
                                - { button: D2, ans: 0 }
                              nextFrame: /Views/g/Inside
                              arrSendMessageWithClear: [{ obj: /Listener, func: Show }]
                              lampOK: LampOK
                              lampNG: LampNG
                              soundSwitch: /SoundManager/Dial
                              soundOK: /SoundManager/OK
                              soundNG: /SoundManager/NG
                              soundOpen: /SoundManager/Open
                              {{fields}}
                        children:
        {{Dial(0)}}
        {{Dial(1)}}
        {{Dial(2)}}
                          - { name: Ok, rect: [0, 300, 100, 100], tap: true, components: [{ ButtonOk: { spriteON: s0.svg } }] }
                          - { name: LampOK, active: false }
                          - { name: LampNG }
                  - { name: Inside, active: false }
        """;

    /// <summary>
    /// The text goes into Scene at the left margin, so it carries the full indentation of the
    /// panel's children itself. Dial 1, for example, lies at [200, 100, 100, 100] with its up
    /// button above and its down button below; the areas don't overlap, so a tap hits just one of
    /// them.
    /// </summary>
    private static string Dial(int i) => $$"""
                          - name: D{{i}}
                            rect: [{{i * 200}}, 100, 100, 100]
                            tap: true
                            components: [{ InputPanelImageButton: { _sprites: /Set } }]
                            children:
                              - { name: up, rect: [{{i * 200}}, 0, 100, 90], tap: true, components: [ButtonUpDown] }
                              - { name: down, rect: [{{i * 200}}, 210, 100, 90], tap: true, components: [ButtonUpDown] }
        """;

    /// <summary>
    /// The fields are put into the panel's YAML as they are. Only the first line gets the
    /// indentation of the scene, so callers that pass a second line put 22 spaces before it.
    /// </summary>
    private static TestWorld World(string fields = "", MemoryPreferenceStore? prefs = null)
    {
        // The listener's log is static and is emptied here so that no message of an earlier test
        // is counted.
        ButtonTapLog.Heard.Clear();
        return new TestWorld(Scene(fields), clips: ["Dial", "NG", "OK", "Open"], sprites: ["s0.svg", "s1.svg", "s2.svg"], preferences: prefs);
    }

    private const string Panel = "Views/g/Box/Panel";

    // "0" taps dial 0 itself, "0u" its up button, "0d" its down button.
    private static void Turn(TestWorld world, string moves)
    {
        // Each move is a dial number with an optional letter, so "2u 0 1d" taps the up button of
        // dial 2, then dial 0 itself, then the down button of dial 1. Any second letter other than
        // u counts as down.
        foreach (var m in moves.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var dial = $"{Panel}/D{m[0]}";
            world.Tap(m.Length == 1 ? dial : dial + (m[1] == 'u' ? "/up" : "/down"));
        }
    }

    private static string Shows(TestWorld world) => string.Join(",", Enumerable.Range(0, 3).Select(i => world[$"{Panel}/D{i}"].Sprite?.Path));

    private static string Sounds(TestWorld world) => string.Join(",", world.Runtime.SoundsStarted);

    /// <summary>
    /// Settings.data is static, so this reads the state of the world built last.
    /// </summary>
    private static int Solved => Settings.data["Dustbox_isCleared"];

    [Theory]
    [InlineData("0", "s1.svg")]                 // the dial itself turns up
    [InlineData("0u 0u", "s2.svg")]
    [InlineData("0u 0u 0u", "s0.svg")]          // past the last image back to the first
    [InlineData("0d", "s2.svg")]                // before the first to the last
    [InlineData("0d 0d 0u", "s2.svg")]
    public void A_dial_turns_round_its_images_both_ways(string moves, string shown)
    {
        using var world = World("okButton: true");
        Turn(world, moves);
        Assert.Equal(shown, world[$"{Panel}/D0"].Sprite?.Path);
        // The digit in the file name is the expected index: "s2.svg" gives 2. Picture and stored
        // index must agree, as for "0d 0d 0u", which goes 0, 2, 1, 2.
        Assert.Equal(shown[1] - '0', world[Panel].GetComponent<InputPanelImage>()!.button_idx[0]);
    }

    [Fact]
    public void Without_an_OK_button_the_completing_turn_solves()
    {
        using var world = World();
        // From [0, 0, 0] these turns give [1, 2, 1], one dial short of the answer; turning dial 2
        // down then makes it [1, 2, 0].
        Turn(world, "2u 0 1d");
        Assert.Equal(0, Solved);
        Turn(world, "2d");
        Assert.Equal(1, Solved);
        // The completing turn still clicks before the chime: four turns, four Dial sounds, then
        // OK.
        Assert.Equal("Dial,Dial,Dial,Dial,OK", Sounds(world));
        Assert.Empty(ButtonTapLog.Heard);                      // the message list is off unless SendMessageWithClear
        Assert.True(world[$"{Panel}/LampOK"].ActiveSelf);
        Assert.False(world[$"{Panel}/LampNG"].ActiveSelf);
    }

    [Fact]
    public void With_an_OK_button_the_same_turn_only_clicks_and_Ok_judges_leaving_a_wrong_arrangement_set()
    {
        using var world = World("okButton: true");
        // One turn gives [1, 0, 0], which is wrong. Ok plays NG and the dials stay where they are.
        Turn(world, "0");
        world.Tap($"{Panel}/Ok");
        Assert.Equal(0, Solved);
        Assert.Equal("Dial,NG", Sounds(world));
        Assert.Equal("s1.svg,s0.svg,s0.svg", Shows(world));
        Assert.NotNull(world[$"{Panel}/Ok"].Sprite);           // the panel took the tap: the pressed look
        // Ok reports no tap while it is pressed, so the second judging has to wait for the
        // release.
        world.Wait(0.1);
        // The arrangement is now [1, 2, 0], yet it stays unsolved until Ok is tapped.
        Turn(world, "1d");
        Assert.Equal(0, Solved);
        world.Tap($"{Panel}/Ok");
        Assert.Equal(1, Solved);
        Assert.EndsWith("Dial,OK", Sounds(world));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_unmet_requirement_keeps_a_right_arrangement_silent_until_it_holds(bool okButton)
    {
        // The second field needs its own line and indentation, given by hand here.
        using var world = World($"okButton: {okButton.ToString().ToLowerInvariant()}\n" + new string(' ', 22) + "preRequestment: [TrainSwitch_isPushed=1]");
        Turn(world, "0 1d");
        if (okButton) world.Tap($"{Panel}/Ok");
        Assert.Equal(0, Solved);
        // An unmet requirement is not a wrong answer: neither the chime nor the failing sound may
        // play.
        Assert.DoesNotContain("OK", world.Runtime.SoundsStarted);
        Assert.DoesNotContain("NG", world.Runtime.SoundsStarted);

        Settings.data["TrainSwitch_isPushed"] = 1;
        world.Wait(0.1);
        // Meeting the requirement solves nothing by itself; the panel judges on Ok or on a turn.
        // Without the button, dial 2 goes 0, 1, 2, 0, so that its last turn completes the answer
        // again.
        if (okButton) world.Tap($"{Panel}/Ok");
        else Turn(world, "2 2 2");                             // all the way round, back to its answer
        Assert.Equal(1, Solved);
    }

    [Fact]
    public void The_dials_keep_their_images_after_leaving_and_after_a_restart()
    {
        using var world = World("okButton: true");
        Turn(world, "0 2d");
        world["Views/g/Box"].SetActive(false);
        world["Views/g/Box"].SetActive(true);
        Assert.Equal("s1.svg,s0.svg,s2.svg", Shows(world));
        world["Views/g/Box"].SetActive(false);
        world.Restart();
        // The saved values are loaded before the view is hidden and shown again, so that the panel
        // can set its dials from them at that showing.
        Settings.Load();
        world["Views/g/Box"].SetActive(false);
        world["Views/g/Box"].SetActive(true);
        Assert.Equal("s1.svg,s0.svg,s2.svg", Shows(world));
        // Dial 2 was turned down from 0 and is kept as 2, not as -1.
        Assert.Equal([1, 0, 2], new[] { 0, 1, 2 }.Select(i => Settings.data["Dustbox_Num" + i]));
    }

    [Fact]
    public void OpenWithClear_moves_on_at_solving_and_at_every_later_showing_and_the_messages_go_once()
    {
        using var world = World("OpenWithClear: true\n" + new string(' ', 22) + "SendMessageWithClear: true");
        // There is no OK button here, so the second move completes [1, 2, 0] and solves at once.
        Turn(world, "0 1d");
        Assert.False(world["Views/g/Box"].ActiveSelf);
        Assert.True(world["Views/g/Inside"].ActiveSelf);
        Assert.Equal(["Show"], ButtonTapLog.Heard);
        Assert.DoesNotContain("Open", world.Runtime.SoundsStarted);   // only the solving chime

        // Inside is hidden first, so finding it active again proves that showing the solved panel
        // moved on by itself.
        world["Views/g/Inside"].SetActive(false);
        world["Views/g/Box"].SetActive(true);
        Assert.False(world["Views/g/Box"].ActiveSelf);
        Assert.True(world["Views/g/Inside"].ActiveSelf);
        // Still a single Show: the later showing repeats the move but not the message.
        Assert.Equal(["Show"], ButtonTapLog.Heard);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_solved_panel_turns_no_dial_and_opens_on_a_tap_only_with_OpenAfterClear(bool openAfterClear)
    {
        using var world = World($"okButton: true\n{new string(' ', 22)}OpenAfterClear: {openAfterClear.ToString().ToLowerInvariant()}");
        Turn(world, "0 1d");
        world.Tap($"{Panel}/Ok");
        world.Wait(0.1);
        // A tap on a dial of the solved panel. Dial 2 would show s1 if it still turned; instead
        // the tap either opens Inside or does nothing.
        Turn(world, "2");
        Assert.Equal("s1.svg,s2.svg,s0.svg", Shows(world));
        Assert.Equal(!openAfterClear, world["Views/g/Box"].ActiveSelf);
        Assert.Equal(openAfterClear, world["Views/g/Inside"].ActiveSelf);
        Assert.Equal(openAfterClear, world.Runtime.SoundsStarted.Contains("Open"));
    }
}

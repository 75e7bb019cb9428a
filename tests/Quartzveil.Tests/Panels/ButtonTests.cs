/*
 * Checks how the panel buttons report taps to the panel above them, with ButtonTapLog in the
 * panel's place. ButtonOk and ButtonStop are guarded: after a tap they stay silent until the panel
 * has answered with ButtonPress and the pressed look has ended, or until they are shown again.
 * ButtonOpen and ButtonUpDown report each tap. The log never answers by itself, so the tests send
 * the answer through Press when they want one.
 */
using Quartzveil.Engine;
using Quartzveil.Game;

namespace Quartzveil.Tests;

public class ButtonTests
{
    // A panel stand-in with one button of each kind; the stop button's pressed look is its child.
    private const string Scene = """
        objects:
          - name: View
            children:
              - name: Panel
                components: [ButtonTapLog]
                children:
                  - { name: Ok, rect: [0, 0, 100, 100], tap: true, components: [{ ButtonOk: { spriteON: on.svg } }] }
                  - name: Stop
                    rect: [100, 0, 100, 100]
                    tap: true
                    components: [{ ButtonStop: { spriteON: StopOn } }]
                    children:
                      - { name: StopOn, rect: [100, 0, 100, 100], sprite: on.svg }
                  - { name: Pull, rect: [200, 0, 100, 100], tap: true, components: [ButtonOpen] }
                  - { name: up, rect: [300, 0, 100, 100], tap: true, components: [ButtonUpDown] }
          - { name: Elsewhere, active: false }
        """;

    private static TestWorld World()
    {
        // Heard is static and outlives a world, so it is emptied before each scene; otherwise the
        // counts would include taps from earlier tests.
        ButtonTapLog.Heard.Clear();
        return new TestWorld(Scene, sprites: ["on.svg"]);
    }

    /// <summary>
    /// The two guarded buttons show the look differently: Ok gets a sprite of its own and has none
    /// otherwise, while Stop switches its child StopOn.
    /// </summary>
    private static bool Pressed(TestWorld world, string button) => button == "Ok"
        ? world["View/Panel/Ok"].Sprite is not null
        : world["View/Panel/Stop/StopOn"].ActiveSelf;

    private static void Press(TestWorld world, string button) =>
        world.Runtime.Messages.Send(world["View/Panel/" + button], "ButtonPress");

    /// <summary>
    /// No answer is sent here, so the second tap on Ok or Stop is dropped. The up button passes its
    /// own object name, hence "UpDownTapped(up)".
    /// </summary>
    [Theory]
    [InlineData("Ok", new[] { "Ok" })]
    [InlineData("Stop", new[] { "ButtonStopTapped" })]
    [InlineData("Pull", new[] { "Open", "Open" })]
    [InlineData("up", new[] { "UpDownTapped(up)", "UpDownTapped(up)" })]
    public void Two_quick_taps_report_once_on_a_guarded_button_and_twice_on_the_others(string button, string[] heard)
    {
        using var world = World();
        world.Tap("View/Panel/" + button);
        world.Tap("View/Panel/" + button);
        Assert.Equal(heard, ButtonTapLog.Heard);
    }

    [Theory]
    [InlineData("Ok")]
    [InlineData("Stop")]
    public void The_panels_answer_shows_the_pressed_look_for_a_tenth_of_a_second_then_the_button_reports_again(string button)
    {
        using var world = World();
        Assert.False(Pressed(world, button));
        world.Tap("View/Panel/" + button);
        Press(world, button);
        Assert.True(Pressed(world, button));
        world.Tap("View/Panel/" + button);           // still pressed: not reported
        world.Wait(0.1);
        Assert.False(Pressed(world, button));
        world.Tap("View/Panel/" + button);
        // Three taps were made, but the one during the pressed look does not count.
        Assert.Equal(2, ButtonTapLog.Heard.Count);
    }

    [Theory]
    [InlineData("Ok")]
    [InlineData("Stop")]
    public void A_press_without_a_tap_also_shows_the_look_and_ends_ready(string button)
    {
        using var world = World();
        Press(world, button);
        Assert.True(Pressed(world, button));
        world.Wait(0.1);
        Assert.False(Pressed(world, button));
        world.Tap("View/Panel/" + button);
        // An answer that no tap asked for must not leave the button blocked.
        Assert.Single(ButtonTapLog.Heard);
    }

    [Theory]
    [InlineData("Ok", false)]       // the panel never answered
    [InlineData("Ok", true)]        // left within the tenth of a second: the release routine ended unrun
    [InlineData("Stop", false)]
    [InlineData("Stop", true)]
    public void A_button_left_while_pressed_is_ready_again_when_shown(string button, bool answered)
    {
        using var world = World();
        world.Tap("View/Panel/" + button);
        if (answered) Press(world, button);
        world["View"].SetActive(false);
        // Longer than the tenth of a second, but spent hidden, so the release cannot be what makes
        // the button ready.
        world.Wait(0.5);
        world["View"].SetActive(true);
        world.Frames();
        Assert.False(Pressed(world, button));
        world.Tap("View/Panel/" + button);
        // One report from before leaving and one after coming back, whether or not the panel had
        // answered.
        Assert.Equal(2, ButtonTapLog.Heard.Count);
    }
}

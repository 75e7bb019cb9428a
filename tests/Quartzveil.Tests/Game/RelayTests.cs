/*
 * Checks which object hears a message when a relay is tapped or an animation event fires, and at
 * which moment. Receiver components on Panel, Screen and Target write each call into the static
 * Receiver.Heard, so the list is cleared before every scenario. TapAndHear covers the plain cases;
 * tests that look at scale, captions or the log keep a world of their own. The two relays differ
 * in timing: OnMouseUp answers the press, OnMouseUpGUI the release.
 */
using System.Numerics;
using Quartzveil.Engine;
using Quartzveil.Game;

namespace Quartzveil.Tests;

public class RelayTests
{
    // A screen with a relay button; the grandparent and an option target answer too.
    private static string Scene(string relay) => $$"""
        objects:
          - name: Target
            components: [Receiver]
          - name: Screen
            components: [Receiver]
            children:
              - name: Panel
                components: [Receiver]
                children:
                  - name: Start
                    rect: [100, 100, 200, 100]
                    pivot: center
                    tap: true
                    components: [{{relay}}]
                    children:
                      - { name: En, text: Start }
                      - { name: Ja, text: スタート }
        """;

    /// <summary>
    /// Returns a copy, since Heard is one shared list that the next call empties. With release set
    /// to false the pointer stays down, which shows what the press alone sends.
    /// </summary>
    private static List<string> TapAndHear(string relay, bool release = true)
    {
        Receiver.Heard.Clear();
        using var world = new TestWorld(Scene(relay));
        world.Press("Screen/Panel/Start");
        if (release) world.Release();
        return [.. Receiver.Heard];
    }

    /// <summary>
    /// Without callFunction the message is built from the tapped object's name, so Start gives
    /// OnStartClick, and it goes to the direct parent. With callFunction the kind decides: Parent
    /// is Panel, ParentParent is Screen, and Option is the object in callObject. Comparing the
    /// whole list also catches a message sent twice.
    /// </summary>
    [Theory]
    [InlineData("OnMouseUp: {}", "Panel.OnStartClick")]
    [InlineData("OnMouseUp: { kind: ParentParent }", "Panel.OnStartClick")]            // the click rule ignores the kind
    [InlineData("OnMouseUp: { kind: ParentParent, callFunction: Go }", "Screen.Go")]
    [InlineData("OnMouseUp: { kind: Parent, callFunction: Go }", "Panel.Go")]
    [InlineData("OnMouseUp: { kind: Option, callObject: /Target, callFunction: Go }", "Target.Go")]
    [InlineData("OnMouseUp: { kind: Parent, callFunction: Say, useVariable: true, callVariable: hi }", "Panel.Say(\"hi\")")]
    [InlineData("OnMouseUp: { kind: Parent, callFunction: Say, useVariable: true }", "Panel.Say(\"\")")]
    [InlineData("OnMouseUpGUI: { kind: ParentParent, callFunction: Go, txEn: En, txJa: Ja }", "Screen.Go")]
    [InlineData("OnMouseUpGUI: { txEn: En, txJa: Ja }", "Panel.OnStartClick")]
    public void A_relay_sends_its_message_once_to_the_object_its_kind_names(string relay, string heard)
    {
        Assert.Equal([heard], TapAndHear(relay));
    }

    [Fact]
    public void A_tap_relay_fires_on_the_press_a_screen_button_only_on_the_release()
    {
        Assert.Equal(["Panel.OnStartClick"], TapAndHear("OnMouseUp: {}", release: false));
        // The second call clears the list again, so nothing from the first relay can leak into
        // this check.
        Assert.Empty(TapAndHear("OnMouseUpGUI: { txEn: En, txJa: Ja }", release: false));
    }

    [Fact]
    public void A_screen_button_grows_while_pressed_and_is_normal_again_when_shown_again()
    {
        using var world = new TestWorld(Scene("OnMouseUpGUI: { txEn: En, txJa: Ja }"));
        var button = world["Screen/Panel/Start"];

        world.Press("Screen/Panel/Start");
        Assert.Equal(new Vector2(1.05f), button.LocalScale);

        // The pointer was never lifted, so no release can have restored the scale; hiding and
        // showing the screen has to do it.
        world["Screen"].SetActive(false);
        world["Screen"].SetActive(true);
        Assert.Equal(Vector2.One, button.LocalScale);
    }

    /// <summary>
    /// The captions are the children En and Ja, and just one may be active. A language that is
    /// neither of the two falls back to English.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.Japanese, "Ja")]
    [InlineData(SystemLanguage.English, "En")]
    [InlineData(SystemLanguage.Other, "En")]
    public void A_screen_button_shows_the_caption_of_the_system_language(SystemLanguage language, string shown)
    {
        using var world = new TestWorld(Scene("OnMouseUpGUI: { txEn: En, txJa: Ja }"), language: language);

        Assert.Equal([shown], world["Screen/Panel/Start"].Children.Where(c => c.ActiveSelf).Select(c => c.Name));
    }

    [Fact]
    public void An_option_relay_without_a_target_says_so_and_still_follows_the_click_rule()
    {
        Receiver.Heard.Clear();
        using var world = new TestWorld(Scene("OnMouseUp: { kind: Option, callFunction: Go }"));
        world.Tap("Screen/Panel/Start");

        // With kind Option and no callObject there is nobody to send Go to, so the log line is the
        // only sign of the tap.
        Assert.True(world.LogHas("Error!! Button CallObject not set."));
        Assert.Empty(Receiver.Heard);
    }

    [Fact]
    public void Animation_events_play_sounds_and_send_messages()
    {
        Receiver.Heard.Clear();
        using var world = new TestWorld("""
            objects:
              - name: SoundManager
                components: [SoundManager]
                children: [{ name: Fanfare, sound: Fanfare }]
              - name: Ed
                components: [Receiver]
              - name: Intro
                components:
                  - AnimationSub: { sound: [/SoundManager/Fanfare], sms: [{ obj: /Ed, func: ShowGUI }] }
                  - Animator:
                      clip:
                        length: 2
                        events:
                          - { time: 0, function: PlaySound, intParameter: 0 }
                          - { time: 2, function: _SendMessage, intParameter: 0 }
            """, clips: ["Fanfare"]);

        // An event at time 0 fires in the very first frame. The other stands at time 2, exactly
        // the clip's length, and must still fire although the clip ends there.
        world.Frames(1);
        Assert.Equal(["Fanfare"], world.Runtime.SoundsStarted);
        Assert.Empty(Receiver.Heard);
        world.Wait(2);
        Assert.Equal(["Ed.ShowGUI"], Receiver.Heard);
    }
}

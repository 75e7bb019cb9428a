/*
 * Lets an Animator event at time 0 call _SendMessage on AnimationSub, and checks what the receiver
 * hears. A variable that is null or left out must lead to a call without an argument, and a
 * written one must be passed on.
 */
namespace Quartzveil.Tests;

public class AnimationSubTests
{
    [Theory]
    [InlineData("{ obj: /Ed, func: ShowGUI, variable: ~ }", "Ed.ShowGUI")]
    [InlineData("{ obj: /Ed, func: ShowGUI }", "Ed.ShowGUI")]
    [InlineData("{ obj: /Ed, func: Say, variable: hello }", "Ed.Say(\"hello\")")]
    public void A_message_without_a_variable_is_sent_without_an_argument(string message, string heard)
    {
        Receiver.Heard.Clear();
        // With two dollar signs only double braces are filled in, so the single braces of the YAML
        // stay as text. The event's intParameter 0 picks the first entry of sms.
        using var world = new TestWorld($$"""
            objects:
              - name: Ed
                components: [Receiver]
              - name: Intro
                components:
                  - AnimationSub: { sms: [{{message}}] }
                  - Animator:
                      clip:
                        length: 1
                        events: [{ time: 0, function: _SendMessage, intParameter: 0 }]
            """);

        world.Frames(2);

        Assert.Equal([heard], Receiver.Heard);
        // A message that arrives but leaves a warning or an error in the log fails too.
        Assert.DoesNotContain(world.Log.Entries, e => e.Level != Quartzveil.Engine.LogLevel.Log);
    }
}

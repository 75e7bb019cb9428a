/*
 * Checks that an exception thrown in a component's hook stays contained. Faulty throws from the
 * hook named in its scene data, and a Recorder beside it and another on a sibling object journal
 * what still runs. The theory drives one world through frames, a tap, a message, a pause and a
 * hide and show, so each listed hook is reached, then reads the log and the journal.
 * StaticOperations covers messages that land on static methods.
 */
using Quartzveil.Engine;

namespace Quartzveil.Tests;

/// <summary>Throws from the one hook it is told to, every time that hook runs.</summary>
public sealed class Faulty : Component
{
    public string hook = "";

    public override void OnCreated() => Throw(nameof(OnCreated));
    public override void OnActivated() => Throw(nameof(OnActivated));
    public override void OnStart() => Throw(nameof(OnStart));
    public override void OnFrame(float dt) => Throw(nameof(OnFrame));
    public override void OnFixedStep() => Throw(nameof(OnFixedStep));
    public override void OnDeactivated() => Throw(nameof(OnDeactivated));
    public override void OnTapPressed() => Throw(nameof(OnTapPressed));
    public override void OnTapReleased() => Throw(nameof(OnTapReleased));
    public override void OnAppPaused(bool paused) => Throw(nameof(OnAppPaused));

    public void Poke() => Throw(nameof(Poke));

    /// <summary>
    /// The match is exact and case-sensitive, so the scene must spell the method's name; the thrown
    /// text ends in that name, which the log assertion looks for.
    /// </summary>
    private void Throw(string name)
    {
        if (name == hook) throw new InvalidOperationException("broken " + name);
    }
}

/// <summary>A manager whose operations are static, as the game's managers are.</summary>
public sealed class StaticOperations : Component
{
    private static readonly FlowList calls = new();

    public static List<string> Calls => calls.Value;

    public static void Ring() => Calls.Add("Ring");

    public static void Ring(string name) => Calls.Add("Ring " + name);
}

public class HandlerFaultTests
{
    [Theory]
    [InlineData(nameof(Component.OnCreated))]
    [InlineData(nameof(Component.OnActivated))]
    [InlineData(nameof(Component.OnStart))]
    [InlineData(nameof(Component.OnFrame))]
    [InlineData(nameof(Component.OnFixedStep))]
    [InlineData(nameof(Component.OnDeactivated))]
    [InlineData(nameof(Component.OnTapPressed))]
    [InlineData(nameof(Component.OnTapReleased))]
    [InlineData(nameof(Component.OnAppPaused))]
    [InlineData("Poke")]
    public void A_handler_that_throws_is_logged_with_its_object_and_component_and_the_game_goes_on(string hook)
    {
        Recorder.Journal.Clear();
        // With $$ only doubled braces interpolate, so the single YAML braces stay literal: OnStart
        // gives { Faulty: { hook: OnStart } }.
        using var world = new TestWorld($$"""
            objects:
              - name: Room
                children:
                  - name: Lamp
                    rect: [0, 0, 100, 100]
                    tap: true
                    components: [{ Faulty: { hook: {{hook}} } }, { Recorder: { label: lamp } }]
                  - name: Clock
                    components: [{ Recorder: { label: clock } }]
            """);

        // Three frames of 1/60 s make 0.05 s, enough to pass the 0.02 s fixed step and reach
        // OnFixedStep.
        world.Frames(3);
        world.Tap("Room/Lamp");
        world.Runtime.Messages.Send(world["Room/Lamp"], "Poke");
        world.Runtime.SetPaused(true);
        world.Runtime.SetPaused(false);
        world["Room/Lamp"].SetActive(false);
        world["Room/Lamp"].SetActive(true);
        world.Frames(3);

        // Exactly one entry is required although OnFrame runs in several frames and OnActivated
        // twice, so a repeated fault must not be logged again.
        var error = Assert.Single(world.Log.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains($"{hook} of Faulty on /Room/Lamp failed: InvalidOperationException: broken {hook}", error.Text);
        // Everything after the fault still ran: the neighbour on the same object and the rest of the room.
        Assert.Equal(2, Recorder.Journal.Count(e => e == "lamp.activated"));
        Assert.Contains("lamp.frame", Recorder.Journal);
        // Clock follows Lamp in the scene, so a last frame that ran to its end leaves Clock's
        // entry last.
        Assert.Equal("clock.frame", Recorder.Journal[^1]);
    }

    [Fact]
    public void The_scene_calls_a_managers_static_operations_by_name()
    {
        StaticOperations.Calls.Clear();
        using var world = new TestWorld("""
            objects:
              - name: Bell
                components: [{ StaticOperations: {} }]
            """);

        Assert.True(world.Runtime.Messages.Send(world["Bell"], "Ring"));
        // The extra argument selects the one-parameter overload.
        Assert.True(world.Runtime.Messages.Send(world["Bell"], "Ring", "Door"));

        Assert.Equal(["Ring", "Ring Door"], StaticOperations.Calls);
    }
}

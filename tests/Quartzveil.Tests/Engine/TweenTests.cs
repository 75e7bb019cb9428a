/*
 * Checks how turns and moves pick their end value, how long they take and when they send their
 * message. The end angle is tested as plain arithmetic; the other tests start a tween on a
 * TestWorld and step it frame by frame at 60 frames a second. Receiver.Heard is shared by the
 * tests, so each test that reads it clears it first.
 */
using System.Numerics;
using Quartzveil.Engine;

namespace Quartzveil.Tests;

public class TweenTests
{
    /// <summary>
    /// Shortest picks the end nearest to the start without wrapping it: from 315 to 0 is 45
    /// forward, so 360, and from 720 to 45 is 765, keeping the two full turns. Relative adds the
    /// angle, 90 - 45 = 45, and Direct takes it as given.
    /// </summary>
    [Theory]
    [InlineData(315f, 0f, RotateWay.Shortest, 360f)]
    [InlineData(45f, 0f, RotateWay.Shortest, 0f)]
    [InlineData(180f, 0f, RotateWay.Shortest, 360f)] // half a turn either way: counter-clockwise
    [InlineData(-90f, 180f, RotateWay.Shortest, -180f)]
    [InlineData(720f, 45f, RotateWay.Shortest, 765f)]
    [InlineData(90f, -45f, RotateWay.Relative, 45f)]
    [InlineData(0f, -180f, RotateWay.Direct, -180f)]
    [InlineData(315f, 0f, RotateWay.Direct, 0f)]
    public void A_turn_ends_where_its_way_of_reading_the_angle_says(float from, float angle, RotateWay way, float end) =>
        Assert.Equal(end, Tween.EndAngle(from, angle, way), 3);

    [Fact]
    public void A_turn_takes_exactly_its_time_on_the_injected_clock_eases_and_reports_once()
    {
        Receiver.Heard.Clear();
        using var world = new TestWorld("""
            objects:
              - name: Panel
                components: [Receiver]
              - { name: Knob, rotation: 315 }
            """);
        var knob = world["Knob"];
        world.Runtime.RotateTo(knob, 0, 0.3f, Ease.OutExpo, world["Panel"], "Go", RotateWay.Shortest);

        world.Frames(9); // 0.15 s of 0.3: ease-out has covered far more than half of the 45 degrees
        Assert.InRange(knob.LocalRotation, 315f + 45f * 0.9f, 359.9f);
        // 0.3 s is 18 frames. After 17 nothing may be reported; the 18th must finish the turn, at
        // 360 and not at 0.
        world.Frames(8);
        Assert.Empty(Receiver.Heard);
        world.Frames(1);
        Assert.Equal(360f, knob.LocalRotation);
        Assert.Equal(["Panel.Go"], Receiver.Heard);
        // Frames past the end must not send the message again.
        world.Frames(30);
        Assert.Equal(["Panel.Go"], Receiver.Heard);
    }

    [Fact]
    public void A_turn_of_a_hidden_object_is_dropped_without_its_message()
    {
        Receiver.Heard.Clear();
        using var world = new TestWorld("""
            objects:
              - name: Panel
                components: [Receiver]
              - { name: Knob }
            """);
        world.Runtime.RotateTo(world["Knob"], 45, 0.3f, Ease.OutExpo, world["Panel"], "Go");
        world.Frames(5);
        world["Knob"].SetActive(false);
        // Hidden after 5 of 18 frames and then kept so for longer than the whole turn. Showing the
        // knob again must neither resume the turn nor send its message.
        world.Frames(60);
        world["Knob"].SetActive(true);
        world.Frames(60);
        Assert.Empty(Receiver.Heard);
        Assert.NotEqual(45f, world["Knob"].LocalRotation);
    }

    [Fact]
    public void A_move_lands_exactly_on_its_position_and_reports_once()
    {
        Receiver.Heard.Clear();
        using var world = new TestWorld("""
            objects:
              - name: Panel
                components: [Receiver]
              - { name: Art, at: [12.3, 45.6] }
            """);
        var art = world["Art"];
        // Fractions that floats cannot hold exactly, so the move has to set the target itself at
        // the end for the exact comparison to hold.
        var to = new Vector2(0.1f, 0.7f);
        world.Runtime.MoveTo(art, to, 0.1f, Ease.Linear, world["Panel"], "Go");
        // No receiver is given here, so the only message heard is the move's.
        world.Runtime.RotateTo(art, 30f, 0.1f, Ease.Linear); // a turn does not replace a move

        world.Frames(3);
        Assert.NotEqual(to, art.LocalPosition);
        world.Frames(10);
        Assert.Equal(to, art.LocalPosition);
        Assert.Equal(30f, art.LocalRotation);
        Assert.Equal(["Panel.Go"], Receiver.Heard);
    }
}

/*
 * Feeds pointer snapshots to a running world and counts which object hears the press and the
 * release. TapCounter sits on three overlapping areas, Click plays a press and a release as two
 * steps of the runtime, and Count reads the result. Each test builds its own world, so the counts
 * start at zero.
 */
using System.Numerics;
using Quartzveil.Engine;

namespace Quartzveil.Tests;

/// <summary>Counts the taps its object receives.</summary>
public sealed class TapCounter : Component
{
    public int pressed;
    public int released;

    public override void OnTapPressed() => pressed++;

    public override void OnTapReleased() => released++;
}

public class TapTests
{
    /// <summary>
    /// Turned has its centre at (350, 310). Rotated by 90 degrees it covers x 340 to 360 and y 260
    /// to 360, in place of the flat 300 to 400 by 300 to 320.
    /// </summary>
    private const string Scene = """
        objects:
          - name: Back
            rect: [0, 0, 400, 400]
            tap: true
            components: [TapCounter]
          - name: Front
            rect: [100, 100, 100, 100]
            tap: true
            components: [TapCounter]
          - name: Turned
            rect: [300, 300, 100, 20]
            pivot: center
            rotation: 90
            order: 5
            tap: true
            components: [TapCounter]
        """;

    private static (int, int) Count(TestWorld w, string name)
    {
        var c = w[name].GetComponent<TapCounter>()!;
        return (c.pressed, c.released);
    }

    /// <summary>
    /// Without a release point the pointer lifts where it pressed. NaN marks the missing value
    /// because every real number, zero included, is a possible coordinate.
    /// </summary>
    private static void Click(TestWorld w, float x, float y, float releaseX = float.NaN, float releaseY = float.NaN)
    {
        w.Runtime.Step(1 / 60f, new InputSnapshot { Pointer = new Vector2(x, y), Pressed = true });
        var up = float.IsNaN(releaseX) ? new Vector2(x, y) : new Vector2(releaseX, releaseY);
        w.Runtime.Step(1 / 60f, new InputSnapshot { Pointer = up, Released = true });
    }

    [Fact]
    public void The_front_most_tap_area_takes_the_tap_and_the_release_wherever_it_lifts()
    {
        using var world = new TestWorld(Scene);
        // The release point (390, 10) lies over Back alone, yet Front gets the release because it
        // took the press.
        Click(world, 150, 150, releaseX: 390, releaseY: 10);

        Assert.Equal((1, 1), Count(world, "Front"));
        Assert.Equal((0, 0), Count(world, "Back"));
    }

    [Fact]
    public void A_disabled_or_hidden_tap_area_lets_the_tap_through()
    {
        using var world = new TestWorld(Scene);
        world["Front"].Tap!.Enabled = false;
        Click(world, 150, 150);
        world["Front"].Tap!.Enabled = true;
        world["Front"].SetActive(false);
        Click(world, 150, 150);

        Assert.Equal((0, 0), Count(world, "Front"));
        Assert.Equal((2, 2), Count(world, "Back"));
    }

    [Fact]
    public void Hit_testing_follows_rotation_and_drawing_order()
    {
        using var world = new TestWorld(Scene);
        Click(world, 350, 345);   // inside the area once it stands upright, outside its flat rect
        Click(world, 390, 310);   // inside the flat rect, outside the turned one

        Assert.Equal((1, 1), Count(world, "Turned"));
        Assert.Equal((1, 1), Count(world, "Back"));
    }

    [Fact]
    public void A_press_whose_object_is_hidden_before_the_release_releases_nothing()
    {
        using var world = new TestWorld(Scene);
        world.Runtime.Step(1 / 60f, new InputSnapshot { Pointer = new Vector2(150, 150), Pressed = true });
        // Front is visible again by the time of the release, so only the hiding in between can
        // have cancelled the press.
        world["Front"].SetActive(false);
        world["Front"].SetActive(true);
        world.Release();

        Assert.Equal((1, 0), Count(world, "Front"));
    }
}

/*
 * Checks the flat drawing list from Runtime.DrawOrder, and the hit test that goes by it, against
 * changes made to a small scene tree. Each theory case reads the order once before its change, so
 * that a list kept from that first read would show up as stale, then applies one change and
 * compares the names joined by spaces.
 */
using System.Numerics;
using Quartzveil.Engine;

namespace Quartzveil.Tests;

/// <summary>The draw order is kept between frames; every change to the tree must still show in it, and in what a tap hits.</summary>
public class DrawOrderTests
{
    /// <summary>
    /// Back and Inner overlap at the top left, so a tap there depends on the order alone. Raised
    /// comes last despite its place in the list because of its order of 5, and Hidden is left out
    /// while inactive.
    /// </summary>
    private const string Scene = """
        objects:
          - name: Back
            rect: [0, 0, 400, 400]
            tap: true
          - name: Raised
            order: 5
          - name: Group
            children:
              - name: Inner
                rect: [0, 0, 100, 100]
                tap: true
          - name: Hidden
            active: false
        """;

    private static string Names(Runtime runtime) => string.Join(" ", runtime.DrawOrder().Select(o => o.Name));

    /// <summary>
    /// Order counts before place in the tree, and a child goes with its parent: Group at 9 passes
    /// Raised at 5 and takes Inner along, though Inner sets no order itself.
    /// </summary>
    public static TheoryData<string, Action<Runtime>, string> Changes() => new()
    {
        { "shown", r => r.FindPath("/Hidden")!.SetActive(true), "Back Group Inner Hidden Raised" },
        { "hidden with its children", r => r.FindPath("/Group")!.SetActive(false), "Back Raised" },
        { "given a lower order", r => r.FindPath("/Raised")!.Order = -1, "Raised Back Group Inner" },
        { "a parent's order carried by its children", r => r.FindPath("/Group")!.Order = 9, "Back Raised Group Inner" },
        { "a child added", r => r.FindPath("/Back")!.AddChild(new SceneObject("Added")), "Back Added Group Inner Raised" },
        { "an object destroyed", r => r.Destroy(r.FindPath("/Back")!), "Group Inner Raised" },
        { "a root added", r => r.AddRoot(new SceneObject("Root") { Order = 1 }), "Back Group Inner Root Raised" },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_to_the_tree_shows_in_the_next_draw_order(string change, Action<Runtime> apply, string expected)
    {
        using var world = new TestWorld(Scene);
        Assert.Equal("Back Group Inner Raised", Names(world.Runtime));
        apply(world.Runtime);
        Assert.True(expected == Names(world.Runtime), $"{change}: {Names(world.Runtime)}");
    }

    [Fact]
    public void A_tap_hits_through_the_order_as_it_is_after_a_change()
    {
        using var world = new TestWorld(Scene);
        var point = new Vector2(50, 50);
        Assert.Equal("Inner", world.Runtime.HitTest(point)?.Name);
        world["Group"].SetActive(false);
        Assert.Equal("Back", world.Runtime.HitTest(point)?.Name);
        world["Group"].SetActive(true);
        // Order 3 draws Back after Group and Inner, and the object drawn last takes the tap.
        world["Back"].Order = 3;
        Assert.Equal("Back", world.Runtime.HitTest(point)?.Name);
    }
}

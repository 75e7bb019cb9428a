/*
 * Treats the game scene as a graph and checks it without running the game. The scene named "main"
 * is loaded once into a static field; the children of the groups under the root "Views" are the
 * nodes, and the targets held in each view's components are the edges. Exits yields both branches
 * of a conditional mover, so the result doesn't depend on what the player has done. The tests then
 * check the node list, the reachability, the targets and the ring of four walls.
 */
using Quartzveil.Engine;
using Quartzveil.Game;

namespace Quartzveil.Tests;

/// <summary>The room as a map: where every mover of the game scene can lead, whatever the state.</summary>
public class RoomMapTests
{
    // Entered through a lock, a panel, an item use or the bomb rather than a mover.
    private static readonly string[] ReachedByGimmicks =
    [
        "Drawer1Open", "Drawer2Open", "Drawer3Open", "Tana1Open", "Tana2Open", "Tana3Open",
        "PlinthOpen", "PadlockDial", "Blast", "ProjBack", "ProjSel",
    ];

    /// <summary>
    /// Static, so the load happens once although xUnit makes a new instance of the class for each
    /// test; the tests only read it.
    /// </summary>
    private static readonly SceneLoadResult Scene = new SceneLibrary(Repo.Content, GameLaunch.Registry).Load("main");

    private static IEnumerable<SceneObject> Views => Scene.Roots.Single(r => r.Name == "Views").Children.SelectMany(g => g.Children);

    /// <summary>The views a view's own components and hotspots can lead to, in any state of the store.</summary>
    private static IEnumerable<SceneObject?> Exits(SceneObject view) =>
        view.SelfAndDescendants().SelectMany(o => o.Components).SelectMany<Component, SceneObject?>(c => c switch
        {
            FrameMover m => [m.nextFrame],
            FrameMoverReq r => [r.nextFrame, r.nextFrame_NC],
            Door d => [d.targetObject_Cleared, d.targetObject_NotCleared],
            FrameMoverAuto a => a.frames.Select(f => f.frame),
            S_frameSelector s => [s.frame1, s.frame2],
            GetItem g when g.MoveFrameAfterGet => [g.nextFrame],
            GetCat g when g.MoveFrameAfterGet => [g.nextFrame],
            SetItem2_FrameMove u => [u.nextFrame, u.nextFrameNC],
            SetItem3_FrameMoveAsync u => [u.nextFrame, u.nextFrameNC],
            OpeningPanel p => [p.nextFrame],
            _ => [],
        });

    [Fact]
    public void The_room_has_its_sixty_five_views_with_unique_names()
    {
        // Load reports its problems in Errors, so they are checked before the counts.
        Assert.Empty(Scene.Errors);
        var names = Views.Select(v => v.Name).ToList();
        Assert.Equal(65, names.Count);
        Assert.Equal(names.Count, names.Distinct().Count());
        // Compared as a sequence: the order of the groups counts as well as their names.
        Assert.Equal(["north", "east", "south", "west", "ed"], Scene.Roots.Single(r => r.Name == "Views").Children.Select(g => g.Name));
    }

    [Fact]
    public void Every_view_is_reached_by_movers_from_N_or_from_a_view_that_a_gimmick_opens()
    {
        var seen = new HashSet<SceneObject>();
        // Views opened by a gimmick are starting points beside N, because Exits has no edge that
        // leads into them from a lock or a panel.
        var queue = new Queue<SceneObject>(Views.Where(v => v.Name == "N" || ReachedByGimmicks.Contains(v.Name)));
        while (queue.TryDequeue(out var view))
        {
            // A view is queued once for each edge into it; skipping the ones already seen is what
            // ends the walk on a map full of cycles.
            if (!seen.Add(view)) continue;
            foreach (var next in Exits(view)) if (next is not null) queue.Enqueue(next);
        }

        Assert.Empty(Views.Where(v => !seen.Contains(v)).Select(v => v.Name));
    }

    [Fact]
    public void Every_mover_leads_to_a_view_and_no_view_but_the_end_is_a_dead_end()
    {
        var views = Views.ToHashSet();
        foreach (var view in Views)
        {
            var exits = Exits(view).ToList();
            // A null exit is a mover with no target in that state, which is allowed here; the next
            // check still demands one real exit.
            Assert.All(exits, e => Assert.True(e is null || views.Contains(e), $"{view.Name} leads to {e?.Path}, which is not a view"));
            if (view.Name != "Escape") Assert.True(exits.Any(e => e is not null), $"{view.Name} has no way out");
        }
    }

    [Fact]
    public void The_arrows_go_round_the_walls_clockwise_to_the_right()
    {
        string To(string wall, string arrow) =>
            Views.Single(v => v.Name == wall).Child(arrow)!.GetComponent<FrameMover>()!.nextFrame!.Name;

        // Each expected name is one step on from the wall at the same index: right from N gives E,
        // and right from W wraps round to N.
        Assert.Equal(["E", "S", "W", "N"], new[] { "N", "E", "S", "W" }.Select(w => To(w, "ArrowR")));
        Assert.Equal(["W", "N", "E", "S"], new[] { "N", "E", "S", "W" }.Select(w => To(w, "ArrowL")));
    }
}

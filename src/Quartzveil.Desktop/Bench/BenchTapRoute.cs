using System.Numerics;
using Quartzveil.Engine;
using Quartzveil.Game;

namespace Quartzveil.Desktop;

/// <summary>
/// A player's round of the room, worked out from the scene as it is played: on each wall, every hotspot that
/// leads to another view and, there, the way back; then the right arrow to the next wall, round all four and
/// back to the first. Each step is the object to tap and a label for the report (view:object). Taps that would
/// land on something else (a hotspot covered by another) are left out.
/// </summary>
internal sealed class BenchTapRoute(FrameManager manager)
{
    private const string ArrowRight = "ArrowR";
    private const string ArrowLeft = "ArrowL";
    private const string Back = "Back";

    private readonly HashSet<string> wallsDone = [];
    private readonly Queue<string> hotspots = new();
    private string? wall;
    private bool inZoom;
    private bool finished;

    /// <summary>The round went back to its first wall: nothing is left to tap.</summary>
    public bool Finished => finished;

    /// <summary>The wall the round is on; where a caller goes back to when <see cref="Next"/> finds nothing to tap from the view shown.</summary>
    public string? Wall => wall;

    /// <summary>The next object to tap from what is shown now; null when the round is over or nothing here leads on.</summary>
    public (string Label, SceneObject Target)? Next(Runtime runtime)
    {
        if (finished || Shown() is not { } view) return null;
        if (wall is null) EnterWall(view);
        if (inZoom)
        {
            inZoom = false;
            // Back where the hotspot led from; a view with no way back (one that passed on elsewhere) ends the visit.
            if (view.Name != wall && Child(view, Back) is { } back && Reachable(runtime, back)) return Step(view, back);
        }

        if (view.Name != wall) return null;
        while (hotspots.TryDequeue(out var name))
        {
            if (Child(view, name) is not { } hotspot || !Reachable(runtime, hotspot)) continue;
            inZoom = true;
            return Step(view, hotspot);
        }

        if (Child(view, ArrowRight) is not { } arrow || !Reachable(runtime, arrow)) return null;
        wallsDone.Add(view.Name);
        var next = (arrow.GetComponent<FrameMover>()?.nextFrame)?.Name;
        if (next is null) return null;
        // Round the four walls and back to the first: the return is the last tap.
        if (wallsDone.Contains(next)) finished = true;
        else EnterWall(next);
        wall = next;
        return Step(view, arrow);
    }

    /// <summary>Where <paramref name="target"/>'s tap area is, in design pixels: the middle of its area.</summary>
    public static Vector2 Spot(SceneObject target) => target.WorldPlacement.TransformPoint(target.Tap!.Local.Center);

    private void EnterWall(SceneObject view) => EnterWall(view.Name, view);

    private void EnterWall(string name, SceneObject? view = null)
    {
        wall = name;
        hotspots.Clear();
        view ??= manager.Views().FirstOrDefault(v => v.Name == name);
        if (view is null) return;
        foreach (var child in view.Children)
        {
            if (child.Name is ArrowLeft or ArrowRight || child.Tap is null) continue;
            if (child.GetComponent<FrameMover>() is not null || child.GetComponent<FrameMoverReq>() is not null) hotspots.Enqueue(child.Name);
        }
    }

    private SceneObject? Shown()
    {
        var name = manager.ScreenNames().FirstOrDefault();
        return name is null ? null : manager.Views().FirstOrDefault(v => v.Name == name);
    }

    private static SceneObject? Child(SceneObject view, string name) => view.Children.FirstOrDefault(c => c.Name == name && c.ActiveInHierarchy);

    private static bool Reachable(Runtime runtime, SceneObject target) => target.Tap is { Enabled: true } && runtime.HitTest(Spot(target)) == target;

    private static (string, SceneObject) Step(SceneObject view, SceneObject target) => ($"{view.Name}:{target.Name}", target);
}

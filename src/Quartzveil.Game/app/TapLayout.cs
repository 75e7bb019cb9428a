using System.Globalization;
using System.Numerics;
using Quartzveil.Engine;

namespace Quartzveil.Game;

/// <summary>
/// The tap areas of one scene as a player meets them: each large enough for a finger, and none of one view lying
/// over another, except where the scene's `taps` block says so. A declaration that no longer names a tap area it
/// excuses is a finding too, so the list cannot grow stale.
/// </summary>
public static class TapLayout
{
    /// <summary>The smallest tap area, in design pixels; 110 × 110 is what the room aims for.</summary>
    public const float MinWidth = 90f, MinHeight = 80f;

    public static List<string> Check(SceneLoadResult scene)
    {
        var problems = new List<string>();
        var taps = scene.Roots.SelectMany(r => r.SelfAndDescendants()).Where(o => o.Tap is not null).Select(o => new Tapped(o, ScreenRect(o))).ToList();
        var declared = scene.Taps;
        var usedSmall = new HashSet<DeclaredPaths>();
        var usedOverlap = new HashSet<DeclaredPaths>();

        foreach (var tap in taps)
        {
            var (w, h) = Size(tap.Object);
            if (w >= MinWidth && h >= MinHeight) continue;
            var excuse = declared.Small.FirstOrDefault(d => d.Names(tap.Object));
            if (excuse is not null)
            {
                usedSmall.Add(excuse);
                continue;
            }

            problems.Add(At(scene, tap.Object, $"tap area {N(w)} × {N(h)} is smaller than {N(MinWidth)} × {N(MinHeight)}; make it larger or name it under taps.small"));
        }

        foreach (var view in taps.Where(t => !IsCover(t.Rect)).GroupBy(t => ViewOf(t.Object)))
        {
            var inView = view.ToList();
            for (var i = 0; i < inView.Count; i++)
            {
                for (var j = 0; j < i; j++)
                {
                    var (a, b) = (inView[j], inView[i]);
                    if (!Overlaps(a.Rect, b.Rect)) continue;
                    var excuse = declared.Overlap.FirstOrDefault(d => d.Names(a.Object) && d.Names(b.Object));
                    if (excuse is not null)
                    {
                        usedOverlap.Add(excuse);
                        continue;
                    }

                    problems.Add(At(scene, b.Object, $"tap area {R(b.Rect)} overlaps the tap area of {a.Object.Path} {R(a.Rect)}; move one, or name both in one group of taps.overlap"));
                }
            }
        }

        foreach (var d in declared.Small.Where(d => !usedSmall.Contains(d)))
            problems.Add(new SceneError(declared.File, d.Line, "", $"taps.small: {d.Paths[0]} names no tap area below {N(MinWidth)} × {N(MinHeight)}").ToString());
        foreach (var d in declared.Overlap.Where(d => !usedOverlap.Contains(d)))
            problems.Add(new SceneError(declared.File, d.Line, "", $"taps.overlap: [{string.Join(", ", d.Paths)}] names no two tap areas of one view that overlap").ToString());
        return problems;
    }

    /// <summary>
    /// The view a tap area belongs to: below a <see cref="FrameManager"/>, the view it sits in (only one of them is
    /// shown at a time); elsewhere, its root object (the HUD, the inventory bar, a cover, a title screen).
    /// </summary>
    public static SceneObject ViewOf(SceneObject obj)
    {
        var chain = new List<SceneObject>();
        for (var o = obj; o is not null; o = o.Parent) chain.Insert(0, o);
        var root = chain[0];
        if (root.GetComponent<FrameManager>() is null) return root;
        return chain[Math.Min(2, chain.Count - 1)];
    }

    /// <summary>
    /// A tap area over the whole screen (the item detail's dim, the bomb's white-out, a loading overlay) is there to
    /// take every tap while it is shown: lying over the others is what it is for.
    /// </summary>
    public static bool IsCover(RectF r) => r.X <= 0 && r.Y <= 0 && r.X + r.W >= Camera.DesignWidth && r.Y + r.H >= Camera.DesignHeight;

    /// <summary>The tap area's extent on screen, as an upright box around it when it is turned.</summary>
    public static RectF ScreenRect(SceneObject obj)
    {
        var local = obj.Tap!.Local;
        var placement = obj.WorldPlacement;
        Vector2[] corners =
        [
            placement.TransformPoint(new Vector2(local.X, local.Y)),
            placement.TransformPoint(new Vector2(local.X + local.W, local.Y)),
            placement.TransformPoint(new Vector2(local.X, local.Y + local.H)),
            placement.TransformPoint(new Vector2(local.X + local.W, local.Y + local.H)),
        ];
        var (x0, y0) = (corners.Min(c => c.X), corners.Min(c => c.Y));
        return new RectF(x0, y0, corners.Max(c => c.X) - x0, corners.Max(c => c.Y) - y0);
    }

    /// <summary>The tap area's own width and height on screen, turned or not.</summary>
    private static (float W, float H) Size(SceneObject obj)
    {
        var scale = obj.WorldPlacement.Scale;
        return (MathF.Abs(obj.Tap!.Local.W * scale.X), MathF.Abs(obj.Tap.Local.H * scale.Y));
    }

    private static bool Overlaps(RectF a, RectF b) =>
        MathF.Min(a.X + a.W, b.X + b.W) > MathF.Max(a.X, b.X) && MathF.Min(a.Y + a.H, b.Y + b.H) > MathF.Max(a.Y, b.Y);

    private static string At(SceneLoadResult scene, SceneObject obj, string message)
    {
        if (!scene.ObjectOrigins.TryGetValue(obj, out var where)) return $"{scene.Taps.File}: {obj.Path}: {message}";
        return (where with { Message = message + (where.Message.Length > 0 ? $" ({where.Message})" : "") }).ToString();
    }

    private static string N(float f) => MathF.Round(f, 1).ToString(CultureInfo.InvariantCulture);

    private static string R(RectF r) => $"({N(r.X)}, {N(r.Y)}, {N(r.W)}, {N(r.H)})";

    private sealed record Tapped(SceneObject Object, RectF Rect);
}

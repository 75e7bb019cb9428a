using System.Numerics;
using Quartzveil.Engine;

namespace Quartzveil.Desktop;

/// <summary>
/// What the player can see next from what is shown now: the destinations every shown component declares
/// (<see cref="ILeadsTo"/>), with what each of them shows on arrival, and the sprites components may put on
/// objects (<see cref="IShowsSprites"/>: a dial's images, the items of the bar enlarged); and apart from them what
/// the shown components keep resident (<see cref="IKeepsResident"/>: the walls, the bar), shown now or not. Worked
/// out again only when the tree or what is shown changed.
/// </summary>
public sealed class LeadPlanner
{
    // A view that passes the player on (IPassesOn) is followed to where it leads, redirects after redirects this deep.
    private const int PassThroughDepth = 3;

    private readonly List<Aim> aims = [];
    private readonly List<Aim> kept = [];
    private readonly HashSet<SceneObject> seen = [];
    private readonly List<SceneObject> outside = [];
    private List<Aim> into;
    private Runtime? plannedFor;

    public LeadPlanner() => into = aims;

    private long treeVersion = -1;
    private long shownVersion = -1;

    /// <summary>
    /// One picture to make ready: the object's sprite (or <see cref="Sprite"/> instead) and text, at a world scale;
    /// or, with a <see cref="Label"/>, only those words on the object.
    /// </summary>
    public readonly record struct Aim(SceneObject Object, Vector2 WorldScale, SpriteRef? Sprite, bool WithText, TextLabel? Label = null);

    /// <summary>What a tap on the shown view can lead to.</summary>
    public IReadOnlyList<Aim> Aims => aims;

    /// <summary>What stays resident wherever the player is; nothing of it is among <see cref="Aims"/>.</summary>
    public IReadOnlyList<Aim> Kept => kept;

    /// <summary>True when the aims were worked out again; false when nothing they depend on changed.</summary>
    public bool Update(Runtime runtime)
    {
        // A restart brings another runtime, whose versions count from the start again.
        if (plannedFor == runtime && treeVersion == runtime.TreeVersion && shownVersion == runtime.ShownVersion) return false;
        plannedFor = runtime;
        treeVersion = runtime.TreeVersion;
        shownVersion = runtime.ShownVersion;
        aims.Clear();
        kept.Clear();
        seen.Clear();
        var order = runtime.DrawOrder();
        // First, so that a wall the shown view leads to counts as kept rather than as made ahead.
        into = kept;
        for (var i = 0; i < order.Count; i++)
        {
            foreach (var c in order[i].Components)
            {
                if (c is not IKeepsResident keeps) continue;
                foreach (var o in Resident(keeps))
                {
                    if (!o.Destroyed && seen.Add(o)) Collect(o, o);
                }
            }
        }

        outside.Clear();
        into = aims;
        for (var i = 0; i < order.Count; i++)
        {
            // Shown but still clear: about to fade in (a white-out), and then drawn at once.
            if (order[i] is { Color.A: 0 } clear && (clear.Sprite is not null || clear.Text is { Value.Length: > 0 }))
                aims.Add(new Aim(clear, clear.WorldPlacement.Scale, null, true));
            foreach (var c in order[i].Components)
            {
                if (c is ILeadsTo leads)
                {
                    foreach (var d in Destinations(leads)) Reach(d, 0);
                }

                if (c is IShowsSprites shows) AddShown(shows);
                // Only from the view shown: words are said on a tap there, and every view's would crowd the texts' budget.
                if (c is IShowsTexts says) AddSaid(says);
            }
        }

        return true;
    }

    private void Reach(SceneObject destination, int depth)
    {
        // What is shown already is drawn already.
        if (destination.Destroyed || destination.ActiveInHierarchy || !seen.Add(destination)) return;
        var leaving = outside.Count;
        Collect(destination, destination);
        var further = outside.GetRange(leaving, outside.Count - leaving);
        outside.RemoveRange(leaving, outside.Count - leaving);
        if (depth >= PassThroughDepth) return;
        foreach (var d in further) Reach(d, depth + 1);
    }

    // The destination's objects whose own flags are on, and what the components among them show on arrival
    // (a placed item, a lamp) when it lies inside; where a redirect among them leads is kept to be followed.
    private void Collect(SceneObject o, SceneObject root)
    {
        if (o.Sprite is not null || o.Text is { Value.Length: > 0 }) into.Add(new Aim(o, o.WorldPlacement.Scale, null, true));
        foreach (var c in o.Components)
        {
            if (c is IShowsSprites shows) AddShown(shows);
            if (c is not ILeadsTo leads) continue;
            foreach (var d in Destinations(leads))
            {
                if (d.Destroyed || d.ActiveInHierarchy) continue;
                if (IsUnder(d, root))
                {
                    if (seen.Add(d)) Collect(d, root);
                }
                else if (leads is IPassesOn)
                {
                    outside.Add(d);
                }
            }
        }

        foreach (var child in o.Children)
        {
            if (child.ActiveSelf && !seen.Contains(child)) Collect(child, root);
        }
    }

    private static List<SceneObject> Destinations(ILeadsTo leads) => Declared(leads.Destinations);

    private static List<SceneObject> Resident(IKeepsResident keeps) => Declared(keeps.Resident);

    private void AddShown(IShowsSprites shows)
    {
        foreach (var s in Declared(shows.SpritesShown))
        {
            if (s.On.Destroyed) continue;
            var scale = s.Scale is { } k ? (s.On.Parent?.WorldPlacement.Scale ?? Vector2.One) * k : s.On.WorldPlacement.Scale;
            into.Add(new Aim(s.On, scale, s.Sprite, WithText: false));
        }
    }

    private void AddSaid(IShowsTexts says)
    {
        foreach (var s in Declared(says.TextsShown))
        {
            if (!s.On.Destroyed && s.Label.Value.Length > 0) into.Add(new Aim(s.On, s.On.WorldPlacement.Scale, null, WithText: true, s.Label));
        }
    }

    // A component's declaration is content's word; one that fails must not stop the window: it declares nothing.
    private static List<T> Declared<T>(Func<IEnumerable<T>> declaration)
    {
        try
        {
            return declaration().ToList();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return [];
        }
    }

    private static bool IsUnder(SceneObject o, SceneObject ancestor)
    {
        for (var p = o; p is not null; p = p.Parent)
        {
            if (p == ancestor) return true;
        }

        return false;
    }
}

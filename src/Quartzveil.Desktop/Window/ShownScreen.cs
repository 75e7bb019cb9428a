using Quartzveil.Engine;

namespace Quartzveil.Desktop;

/// <summary>
/// What a player would call the screen in front of them, as one text: the scene, its shown views, and the pages
/// and overlays over them (the title's pages, the loading overlay, a full-screen ad, the ending's cover, the item
/// card with its item), each as the component that shows it names it (<see cref="INamesScreen"/>). A dial turned
/// or a lamp lit leaves it as it is; a move to another view changes it.
/// </summary>
public static class ShownScreen
{
    public static string Of(Runtime runtime)
    {
        var parts = new List<string> { runtime.SceneName ?? "" };
        var open = new Stack<SceneObject>(runtime.Roots.Reverse());
        while (open.TryPop(out var o))
        {
            if (!o.ActiveSelf || o.Destroyed || Name(o, parts)) continue;
            for (var i = o.Children.Count - 1; i >= 0; i--) open.Push(o.Children[i]);
        }

        return string.Join(' ', parts);
    }

    // What the object's components call it; true when that tells all there is under it.
    private static bool Name(SceneObject o, List<string> parts)
    {
        var all = false;
        foreach (var c in o.Components)
        {
            if (c is not INamesScreen names) continue;
            parts.AddRange(names.ScreenNames());
            all |= names.NamesAllBelow;
        }

        return all;
    }
}

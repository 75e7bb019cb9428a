using Quartzveil.Engine;
using Quartzveil.Game;

namespace Quartzveil.Desktop;

/// <summary>
/// What a player would call the screen in front of them, as one text: the scene, its shown views, and the pages
/// and overlays over them (the title's pages, the loading overlay, a full-screen ad, the ending's cover, the item
/// card with its item). A dial turned or a lamp lit leaves it as it is; a move to another view changes it.
/// </summary>
public static class ShownScreen
{
    public static string Of(Runtime runtime)
    {
        var parts = new List<string> { runtime.SceneName ?? "" };
        var open = new Stack<SceneObject>(runtime.Roots.Reverse());
        while (open.TryPop(out var o))
        {
            if (!o.ActiveSelf || o.Destroyed) continue;
            if (Part(o) is { } part) parts.Add(part);
            if (o.GetComponent<FrameManager>() is { } views)
            {
                parts.AddRange(views.Views().Where(v => v.ActiveSelf && v.Parent!.ActiveSelf).Select(v => v.Name));
                continue;
            }

            for (var i = o.Children.Count - 1; i >= 0; i--) open.Push(o.Children[i]);
        }

        return string.Join(' ', parts);
    }

    private static string? Part(SceneObject o)
    {
        foreach (var c in o.Components)
        {
            switch (c)
            {
                case GUITitle or GUIHowTo or GUIinfomation or GUINowloading or HouseAdView:
                    return o.Name;
                case ItemDetail detail:
                    return "ItemDetail-" + Path.GetFileNameWithoutExtension(detail.sr?.Sprite?.Path ?? "");
            }
        }

        // The ending's two pages hang under its manager, which shows one at a time.
        return o.Parent?.GetComponent<edManager>() is { } ending && (o == ending.guiEd || o == ending.guiWhite) ? o.Name : null;
    }
}

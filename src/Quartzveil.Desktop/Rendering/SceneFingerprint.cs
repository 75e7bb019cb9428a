using System.Runtime.CompilerServices;
using Quartzveil.Engine;

namespace Quartzveil.Desktop;

/// <summary>
/// A hash of everything that decides a frame's pixels: which objects are drawn in which order, where, how big,
/// in what colour, with which sprite and text, and how the canvas sits in the window. Equal fingerprints on
/// consecutive frames mean the picture has not changed, so the window need not draw it again.
/// </summary>
public static class SceneFingerprint
{
    public static int Of(IReadOnlyList<SceneObject> order, Letterbox box, int windowWidth, int windowHeight)
    {
        var hash = new HashCode();
        hash.Add(box);
        hash.Add(windowWidth);
        hash.Add(windowHeight);
        hash.Add(order.Count);
        // An index loop: enumerating the read-only list would allocate an enumerator every frame.
        for (var i = 0; i < order.Count; i++)
        {
            var obj = order[i];
            hash.Add(RuntimeHelpers.GetHashCode(obj));
            hash.Add(obj.WorldPlacement);
            hash.Add(obj.Size);
            hash.Add(obj.Pivot);
            hash.Add(obj.Color);
            hash.Add(obj.Sprite?.Path);
            if (obj.Text is { } text)
            {
                hash.Add(text.Value);
                hash.Add(text.Size);
                hash.Add(text.Color);
                hash.Add(text.Align);
                hash.Add(text.Bold);
            }
        }

        return hash.ToHashCode();
    }
}

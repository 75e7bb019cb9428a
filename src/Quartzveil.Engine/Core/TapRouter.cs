using System.Numerics;

namespace Quartzveil.Engine;

/// <summary>Decides which object a pointer position hits: the front-most enabled tap area.</summary>
public static class TapRouter
{
    /// <param name="drawOrder">Active objects back to front, as they are drawn.</param>
    public static SceneObject? HitTest(IReadOnlyList<SceneObject> drawOrder, Vector2 point)
    {
        for (var i = drawOrder.Count - 1; i >= 0; i--)
        {
            if (drawOrder[i].HitTest(point)) return drawOrder[i];
        }

        return null;
    }
}

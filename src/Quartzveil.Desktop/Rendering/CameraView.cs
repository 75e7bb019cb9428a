using Quartzveil.Engine;
using Raylib_cs;

namespace Quartzveil.Desktop;

/// <summary>Draws the scene through one camera: its background over its viewport, then the objects inside it.</summary>
internal static class CameraView
{
    public static void Draw(Camera camera, int screenWidth, int screenHeight, SceneRenderer renderer, IReadOnlyList<SceneObject> order, Func<string, string> spritePath)
    {
        var px = camera.PixelRect(screenWidth, screenHeight);
        var x = (int)MathF.Round(px.X);
        var y = (int)MathF.Round(px.Y);
        var w = (int)MathF.Round(px.X + px.W) - x;
        var h = (int)MathF.Round(px.Y + px.H) - y;
        if (w <= 0 || h <= 0) return;
        if (camera.clearFlags == CameraClearFlags.SolidColor)
        {
            var c = camera.Background;
            Raylib.DrawRectangle(x, y, w, h, new Color(c.R, c.G, c.B, c.A));
        }

        if (camera.cullingMask == 0) return;
        // Whatever reaches past the viewport (a sprite sliding in) must not paint over the bars.
        Raylib.BeginScissorMode(x, y, w, h);
        renderer.Draw(order, Box(camera, screenWidth, screenHeight), spritePath);
        Raylib.EndScissorMode();
    }

    /// <summary>The canvas placement the camera draws objects through, or null when it draws none (or no area).</summary>
    public static Letterbox? DrawBox(Camera camera, int screenWidth, int screenHeight)
    {
        var px = camera.PixelRect(screenWidth, screenHeight);
        if (MathF.Round(px.X + px.W) - MathF.Round(px.X) <= 0 || MathF.Round(px.Y + px.H) - MathF.Round(px.Y) <= 0) return null;
        return camera.cullingMask == 0 ? null : Box(camera, screenWidth, screenHeight);
    }

    /// <summary>The canvas placement of the front-most camera that draws objects: what the pointer is mapped through.</summary>
    public static Letterbox? MainBox(IReadOnlyList<Camera> cameras, int screenWidth, int screenHeight)
    {
        for (var i = cameras.Count - 1; i >= 0; i--)
        {
            if (cameras[i].cullingMask != 0) return Box(cameras[i], screenWidth, screenHeight);
        }

        return null;
    }

    public static int Fingerprint(IReadOnlyList<Camera> cameras)
    {
        var hash = new HashCode();
        for (var i = 0; i < cameras.Count; i++)
        {
            var c = cameras[i];
            hash.Add(c.Viewport);
            hash.Add(c.orthographicSize);
            hash.Add(c.backgroundColor);
        }

        return hash.ToHashCode();
    }

    private static Letterbox Box(Camera camera, int screenWidth, int screenHeight)
    {
        var (scale, offsetX, offsetY) = camera.CanvasOnScreen(screenWidth, screenHeight);
        // Whole-pixel offsets keep 1:1 sprites on pixel centres, so bilinear filtering does not soften them.
        return new Letterbox(scale, MathF.Floor(offsetX), MathF.Floor(offsetY));
    }
}

using System.Globalization;

namespace Quartzveil.Engine;

/// <summary>
/// An orthographic camera over the 900 × 1600 design canvas. Its viewport is a rectangle of the screen in
/// fractions, origin at the bottom left; its orthographic size is half the height it shows, in units of
/// <see cref="PixelsPerUnit"/> design pixels, centred on the canvas. Cameras draw in order of depth, lowest first.
/// </summary>
public class Camera : Component
{
    public const float PixelsPerUnit = 100f;

    /// <summary>The design canvas, in design pixels: what scenes are laid out on, cameras centre on and the window letterboxes.</summary>
    public const float DesignWidth = 900f;
    public const float DesignHeight = 1600f;

    /// <summary>The viewport: x, y, width, height in fractions of the screen, origin bottom left.</summary>
    public float[] rect = [0f, 0f, 1f, 1f];
    public float orthographicSize = 8f;
    public float depth;
    public string backgroundColor = "#F4EBD9";
    public CameraClearFlags clearFlags = CameraClearFlags.SolidColor;

    /// <summary>Which objects it draws: 0 draws none (a camera that only paints its background); anything else, all.</summary>
    public int cullingMask = -1;
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    public bool useOcclusionCulling = true;

    private float? aspectOverride;

    public RectF Viewport
    {
        get => rect.Length == 4 ? new RectF(rect[0], rect[1], rect[2], rect[3]) : new RectF(0, 0, 1, 1);
        set => rect = [value.X, value.Y, value.W, value.H];
    }

    public Color4 Background
    {
        get => Color4.TryParse(backgroundColor, out var c) ? c : Color4.Ink;
        set => backgroundColor = string.Create(CultureInfo.InvariantCulture, $"#{value.R:X2}{value.G:X2}{value.B:X2}{value.A:X2}");
    }

    /// <summary>Width to height of what it shows: the viewport's ratio in screen pixels, unless set.</summary>
    public float aspect
    {
        get
        {
            if (aspectOverride is { } a) return a;
            var facts = Object.Runtime?.System;
            return PixelAspect(Viewport, facts?.ScreenWidth ?? (int)DesignWidth, facts?.ScreenHeight ?? (int)DesignHeight);
        }
        set => aspectOverride = value;
    }

    /// <summary>Lets the aspect follow the viewport again.</summary>
    public void ResetAspect() => aspectOverride = null;

    public static float PixelAspect(RectF viewport, int screenWidth, int screenHeight) =>
        screenWidth * viewport.W / (screenHeight * viewport.H);

    /// <summary>The viewport in screen pixels, origin top left (as windows count).</summary>
    public RectF PixelRect(int screenWidth, int screenHeight)
    {
        var v = Viewport;
        return new RectF(v.X * screenWidth, (1f - v.Y - v.H) * screenHeight, v.W * screenWidth, v.H * screenHeight);
    }

    /// <summary>
    /// Where the canvas lands on screen through this camera: screen pixels per design pixel and the screen
    /// position of the canvas's top-left corner. The canvas centre sits at the viewport's centre.
    /// </summary>
    public (float Scale, float OffsetX, float OffsetY) CanvasOnScreen(int screenWidth, int screenHeight)
    {
        var px = PixelRect(screenWidth, screenHeight);
        var shownHeight = MathF.Max(1e-3f, orthographicSize * 2f * PixelsPerUnit);
        var scale = px.H / shownHeight;
        return (scale, px.X + px.W / 2f - DesignWidth / 2f * scale, px.Y + px.H / 2f - DesignHeight / 2f * scale);
    }

    /// <summary>The cameras of the running scenes that are active, lowest depth first (tree order among equals).</summary>
    public static List<Camera> Active(Runtime runtime)
    {
        var found = new List<Camera>();
        Active(runtime, found);
        return found;
    }

    /// <summary>The same into a list the caller keeps, so that drawing a frame allocates nothing.</summary>
    public static void Active(Runtime runtime, List<Camera> into)
    {
        into.Clear();
        var roots = runtime.Roots;
        for (var i = 0; i < roots.Count; i++) Collect(roots[i], into);

        // Insertion sort: stable, and there are only ever a few.
        for (var i = 1; i < into.Count; i++)
        {
            var c = into[i];
            var j = i - 1;
            while (j >= 0 && into[j].depth > c.depth)
            {
                into[j + 1] = into[j];
                j--;
            }

            into[j + 1] = c;
        }

        static void Collect(SceneObject o, List<Camera> into)
        {
            if (!o.ActiveSelf || o.Destroyed) return;
            var components = o.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Camera c) into.Add(c);
            }

            var children = o.Children;
            for (var i = 0; i < children.Count; i++) Collect(children[i], into);
        }
    }
}

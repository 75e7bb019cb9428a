using System.Numerics;
using Quartzveil.Engine;

namespace Quartzveil.Desktop;

/// <summary>
/// How the 900 × 1600 design canvas sits in a window of any size: scaled uniformly to fit, centred,
/// with bars on the two sides that are left over. Pointer positions go back through the inverse.
/// </summary>
public readonly record struct Letterbox(float Scale, float OffsetX, float OffsetY)
{
    public static Letterbox Fit(int windowWidth, int windowHeight)
    {
        var scale = MathF.Min(windowWidth / Camera.DesignWidth, windowHeight / Camera.DesignHeight);
        if (scale <= 0f) scale = 1e-3f;
        // Whole-pixel offsets keep 1:1 sprites on pixel centres, so bilinear filtering does not soften them.
        return new Letterbox(scale, MathF.Floor((windowWidth - Camera.DesignWidth * scale) / 2f), MathF.Floor((windowHeight - Camera.DesignHeight * scale) / 2f));
    }

    public float CanvasWidth => Camera.DesignWidth * Scale;

    public float CanvasHeight => Camera.DesignHeight * Scale;

    public Vector2 ToScreen(Vector2 design) => new(OffsetX + design.X * Scale, OffsetY + design.Y * Scale);

    public Vector2 ToDesign(Vector2 screen) => new((screen.X - OffsetX) / Scale, (screen.Y - OffsetY) / Scale);
}

using System.Numerics;
using System.Runtime.CompilerServices;
using Quartzveil.Engine;

namespace Quartzveil.Desktop;

/// <summary>
/// Decides the pixel size a sprite or text is rasterised at. An object that keeps its on-screen size gets
/// exactly that size, so it is drawn 1:1 and crisp. While its size keeps changing (a scale animation, the
/// window being dragged larger) sizes snap to steps of a twelfth of an octave, so a growing object costs a
/// handful of rasterisations instead of one every frame; once it has held still for a moment it is redone exactly.
/// </summary>
public sealed class RasterSizer
{
    private const long SettleFrames = 12;
    private const float StepsPerOctave = 12f;

    private readonly ConditionalWeakTable<SceneObject, History> histories = [];

    /// <summary>True when the object's on-screen scale and size are what they were for the last few frames.</summary>
    public bool Settled(SceneObject obj, Vector2 pixelScale, long frame)
    {
        var look = new Vector4(pixelScale.X, pixelScale.Y, obj.Size.X, obj.Size.Y);
        var history = histories.GetOrCreateValue(obj);
        if (!history.Seen)
        {
            // The first sight of an object is treated as settled: entering a view must not rasterise twice.
            history.Seen = true;
            history.Look = look;
            history.ChangedAt = long.MinValue / 2;
        }
        else if (history.Look != look)
        {
            history.Look = look;
            history.ChangedAt = frame;
        }

        return frame - history.ChangedAt >= SettleFrames;
    }

    /// <summary>A pixel size rounded to a whole pixel, at least one.</summary>
    public static int Exact(float pixels) => Math.Max(1, (int)MathF.Round(pixels));

    /// <summary>The smallest step at or above <paramref name="value"/>; steps are 2^(1/12) apart.</summary>
    public static float Step(float value)
    {
        if (value <= 0f) return value;
        var k = MathF.Ceiling(MathF.Log2(value) * StepsPerOctave - 1e-4f);
        return MathF.Pow(2f, k / StepsPerOctave);
    }

    /// <summary>A sprite's raster size: exact when settled, else scaled up so its longer side sits on a step.</summary>
    public static (int Width, int Height) SpriteSize(float width, float height, bool settled)
    {
        if (settled) return (Exact(width), Exact(height));
        var longer = MathF.Max(width, height);
        var f = Step(longer) / longer;
        return (Exact(width * f), Exact(height * f));
    }

    private sealed class History
    {
        public bool Seen { get; set; }
        public Vector4 Look { get; set; }
        public long ChangedAt { get; set; }
    }
}

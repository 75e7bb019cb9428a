namespace Quartzveil.Engine;

/// <summary>A keyframe: at <see cref="t"/> seconds the property holds <see cref="v"/> (one or two numbers).</summary>
public sealed class AnimKey
{
    public float t;
    public float[] v = [];

    /// <summary>"T: V" or "T: X, Y", as written in a scene file.</summary>
    public static AnimKey FromScalar(string text)
    {
        var colon = text.IndexOf(':');
        if (colon < 0) throw new FormatException("a keyframe is written \"time: value\"");
        var values = text[(colon + 1)..].Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        return new AnimKey
        {
            t = Finite(text[..colon]),
            v = values.Select(x => x is "true" ? 1f : x is "false" ? 0f : Finite(x)).ToArray(),
        };
    }

    // A NaN or an overflowing value would reach the drawing as a position or an angle no window can show.
    private static float Finite(string text)
    {
        var v = float.Parse(text, System.Globalization.CultureInfo.InvariantCulture);
        if (!float.IsFinite(v) || Math.Abs(v) > 100_000f) throw new FormatException($"'{text.Trim()}' is not a finite value within ±100000");
        return v;
    }
}

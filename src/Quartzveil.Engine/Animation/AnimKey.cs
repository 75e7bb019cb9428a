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
            t = float.Parse(text[..colon], System.Globalization.CultureInfo.InvariantCulture),
            v = values.Select(x => x is "true" ? 1f : x is "false" ? 0f : float.Parse(x, System.Globalization.CultureInfo.InvariantCulture)).ToArray(),
        };
    }
}

using System.Globalization;
using System.Numerics;

namespace Quartzveil.Engine.Scenes;

/// <summary>The plain values of an object's own keys: a wrong one is told and read as nothing.</summary>
internal sealed class ValueReader(SceneErrors errors)
{
    /// <summary>Furthest from the screen a position or size may be, in design pixels (the screen is 900 × 1600).</summary>
    public const float MaxCoordinate = 100_000f;

    public bool? Bool(YNode node, string objPath, string? via)
    {
        if (node is YScalar { Value: { } v } && bool.TryParse(v, out var b)) return b;
        errors.Add(node.Line, objPath, "expected true or false", via);
        return null;
    }

    public int? Int(YNode node, string objPath, string? via)
    {
        if (node is YScalar { Value: { } v } && int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i)) return i;
        errors.Add(node.Line, objPath, "expected a whole number", via);
        return null;
    }

    /// <summary>A finite number within [<paramref name="min"/>, <paramref name="max"/>]: NaN or 1e39 would reach the renderer as garbage.</summary>
    public float? Float(YNode node, string objPath, string? via, float min = float.MinValue, float max = float.MaxValue)
    {
        if (node is YScalar { Value: { } v } && float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f))
        {
            if (f >= min && f <= max) return f;
            errors.Add(node.Line, objPath, $"{v} is out of range ({Range(min, max)})", via);
            return null;
        }

        errors.Add(node.Line, objPath, node is YScalar { Value: { } text } ? $"'{text}' is not a finite number" : "expected a number", via);
        return null;
    }

    public Vector2? Vec2(YNode node, string objPath, string? via, float min = float.MinValue, float max = float.MaxValue) =>
        VecOf(node, objPath, via, [(min, max), (min, max)]) is { } v ? new Vector2(v[0], v[1]) : null;

    /// <summary>x, y, w, h on screen: a position anywhere near the screen, a size that is not negative.</summary>
    public Vector4? Rect(YNode node, string objPath, string? via) =>
        VecOf(node, objPath, via, [(-MaxCoordinate, MaxCoordinate), (-MaxCoordinate, MaxCoordinate), (0, MaxCoordinate), (0, MaxCoordinate)]) is { } v
            ? new Vector4(v[0], v[1], v[2], v[3])
            : null;

    private float[]? VecOf(YNode node, string objPath, string? via, (float Min, float Max)[] ranges)
    {
        var count = ranges.Length;
        if (node is YSeq seq && seq.Items.Count == count)
        {
            var values = new float[count];
            for (var i = 0; i < count; i++)
            {
                if (Float(seq.Items[i], objPath, via, ranges[i].Min, ranges[i].Max) is not { } f) return null;
                values[i] = f;
            }

            return values;
        }

        errors.Add(node.Line, objPath, $"expected a list of {count} numbers", via);
        return null;
    }

    private static string Range(float min, float max) =>
        min == float.MinValue ? "at most " + Number(max)
        : max == float.MaxValue ? "at least " + Number(min)
        : min == float.Epsilon ? "above 0, at most " + Number(max)
        : $"{Number(min)} to {Number(max)}";

    private static string Number(float f) => f.ToString(CultureInfo.InvariantCulture);
}

/*
 * Turns the attribute strings of an SVG into numbers, colours, dash arrays, matrices and Skia's
 * enums, holding no state between calls. Number is the base: sizes, opacities, number lists, dash
 * patterns and transform arguments pass through it, so its finite check covers them too. Keywords
 * are trimmed and then compared case-sensitively. A FormatException that leaves SvgPainter.Paint
 * ends in SvgRasterizer.Parse as a problem without a line, so its message must name the bad value,
 * which Quote makes fit to print.
 */
using System.Globalization;
using System.Text;
using SkiaSharp;

namespace Quartzveil.Desktop;

/// <summary>
/// The attribute values the art is written with, read strictly: a value outside what is known throws a
/// <see cref="FormatException"/> that says what it is, so that the file is refused rather than drawn wrong.
/// </summary>
internal static class SvgValues
{
    private static readonly char[] Separators = [' ', ',', '\t', '\n', '\r'];

    /// <summary>A plain number (user units: the art writes no units).</summary>
    public static float Number(string text)
    {
        // The invariant culture keeps "1.5" the same on a machine that writes decimals with a
        // comma. Exponents such as "1e3" pass; the finite check stops "NaN" and "1e99", which
        // parses to infinity.
        if (float.TryParse(text.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && float.IsFinite(value)) return value;
        throw new FormatException($"\"{Quote(text)}\" is not a number");
    }

    /// <summary>A number that may not be negative (a width, a radius, a font size).</summary>
    public static float Size(string text) =>
        Number(text) is var n and >= 0 ? n : throw new FormatException($"\"{Quote(text)}\" may not be negative");

    /// <summary>An opacity, held to 0…1 as SVG does.</summary>
    public static float Opacity(string text) => Math.Clamp(Number(text), 0f, 1f);

    /// <summary>
    /// Runs of separators count as one, so "1, 2" gives two numbers, while "10-5" is a single part
    /// and throws. Blank text gives an empty array, so callers check the count.
    /// </summary>
    public static float[] Numbers(string text)
    {
        var parts = text.Split(Separators, StringSplitOptions.RemoveEmptyEntries);
        var numbers = new float[parts.Length];
        for (var i = 0; i < parts.Length; i++) numbers[i] = Number(parts[i]);
        return numbers;
    }

    /// <summary>A fill or stroke: none, or a colour written #rgb or #rrggbb.</summary>
    public static SKColor? Paint(string text)
    {
        var value = text.Trim();
        if (value == "none") return null;
        if (value.StartsWith("url(", StringComparison.OrdinalIgnoreCase)) throw new FormatException($"\"{Quote(value)}\" paints with a gradient or a pattern, which is not drawn here: the art is flat colours");
        if (value.Length is 4 or 7 && value[0] == '#' && value.Skip(1).All(char.IsAsciiHexDigit))
        {
            // Each short digit is doubled: "#f80" becomes "ff8800".
            var hex = value.Length == 4 ? string.Concat(value[1], value[1], value[2], value[2], value[3], value[3]) : value[1..];
            // SKColor reads the number as alpha, red, green, blue; without the OR, alpha would be
            // 0 and the colour invisible.
            return new SKColor(uint.Parse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture) | 0xFF000000u);
        }

        throw new FormatException($"\"{Quote(value)}\" is not a colour drawn here (#rgb, #rrggbb or none)");
    }

    /// <summary>A dash pattern; none for "none". An odd count repeats, as SVG says.</summary>
    public static float[]? Dashes(string text)
    {
        if (text.Trim() == "none") return null;
        var dashes = Numbers(text);
        if (dashes.Length == 0 || dashes.Any(d => d < 0)) throw new FormatException($"\"{Quote(text)}\" is not a dash pattern");
        // Nothing but zeros means a solid line, the same result as "none".
        if (dashes.All(d => d == 0)) return null;
        // Doubling keeps dashes and gaps alternating: "5 3 2" becomes 5 3 2 5 3 2.
        return dashes.Length % 2 == 0 ? dashes : [.. dashes, .. dashes];
    }

    public static SKStrokeCap Cap(string text) => text.Trim() switch
    {
        "butt" => SKStrokeCap.Butt,
        "round" => SKStrokeCap.Round,
        "square" => SKStrokeCap.Square,
        _ => throw new FormatException($"\"{Quote(text)}\" is not a line cap (butt, round, square)"),
    };

    public static SKStrokeJoin Join(string text) => text.Trim() switch
    {
        "miter" => SKStrokeJoin.Miter,
        "round" => SKStrokeJoin.Round,
        "bevel" => SKStrokeJoin.Bevel,
        _ => throw new FormatException($"\"{Quote(text)}\" is not a line join (miter, round, bevel)"),
    };

    public static SKPathFillType FillRule(string text) => text.Trim() switch
    {
        "nonzero" => SKPathFillType.Winding,
        "evenodd" => SKPathFillType.EvenOdd,
        _ => throw new FormatException($"\"{Quote(text)}\" is not a fill rule (nonzero, evenodd)"),
    };

    /// <summary>
    /// Weights collapse to two faces, split at 600: "500" is regular, "600" bold. "bolder" and
    /// "lighter" are taken as absolute, whatever weight is inherited.
    /// </summary>
    public static bool Bold(string text) => text.Trim() switch
    {
        "normal" or "lighter" => false,
        "bold" or "bolder" => true,
        var n when int.TryParse(n, NumberStyles.None, CultureInfo.InvariantCulture, out var weight) && weight is >= 100 and <= 900 => weight >= 600,
        _ => throw new FormatException($"\"{Quote(text)}\" is not a font weight"),
    };

    public static SKTextAlign Anchor(string text) => text.Trim() switch
    {
        "start" => SKTextAlign.Left,
        "middle" => SKTextAlign.Center,
        "end" => SKTextAlign.Right,
        _ => throw new FormatException($"\"{Quote(text)}\" is not a text anchor (start, middle, end)"),
    };

    /// <summary>The id a clip-path="url(#id)" names.</summary>
    public static string Reference(string text)
    {
        var value = text.Trim();
        // "url(#a)" gives "a": five characters go from the front and the bracket from the end. A
        // quoted address fails the prefix test.
        if (value.StartsWith("url(#", StringComparison.Ordinal) && value.EndsWith(')')) return value[5..^1].Trim();
        throw new FormatException($"\"{Quote(value)}\" is not a reference to a part of the file (url(#id))");
    }

    /// <summary>A transform list, its functions applied in the order written.</summary>
    public static SKMatrix Transform(string text)
    {
        var matrix = SKMatrix.Identity;
        var rest = text.AsSpan().Trim();
        while (!rest.IsEmpty)
        {
            var open = rest.IndexOf('(');
            var close = rest.IndexOf(')');
            // This refuses a missing or misplaced bracket and a missing name, so the slices below
            // stay in range. Each pass then consumes text through the closing bracket, which ends
            // the loop.
            if (open <= 0 || close < open) throw new FormatException($"\"{Quote(text)}\" is not a transform list");
            var name = rest[..open].Trim().ToString();
            var args = Numbers(rest[(open + 1)..close].ToString());
            // PreConcat makes the last function written act on a point first: "translate(10)
            // scale(2)" takes x = 1 to 2, then 12. The other order would give 22.
            matrix = matrix.PreConcat(Function(name, args, text));
            rest = rest[(close + 1)..].TrimStart(Separators);
        }

        return matrix;
    }

    /// <summary>
    /// Name and argument count must both match. SVG writes matrix column by column while SKMatrix
    /// takes rows, hence the indices 0, 2, 4, 1, 3, 5. Skews pass the tangent of the angle, so 45
    /// degrees gives a factor of about 1.
    /// </summary>
    private static SKMatrix Function(string name, float[] a, string text) => (name, a.Length) switch
    {
        ("translate", 1) => SKMatrix.CreateTranslation(a[0], 0),
        ("translate", 2) => SKMatrix.CreateTranslation(a[0], a[1]),
        ("scale", 1) => SKMatrix.CreateScale(a[0], a[0]),
        ("scale", 2) => SKMatrix.CreateScale(a[0], a[1]),
        ("rotate", 1) => SKMatrix.CreateRotationDegrees(a[0]),
        ("rotate", 3) => SKMatrix.CreateRotationDegrees(a[0], a[1], a[2]),
        ("skewX", 1) => SKMatrix.CreateSkew(MathF.Tan(a[0] * MathF.PI / 180f), 0),
        ("skewY", 1) => SKMatrix.CreateSkew(0, MathF.Tan(a[0] * MathF.PI / 180f)),
        ("matrix", 6) => new SKMatrix(a[0], a[2], a[4], a[1], a[3], a[5], 0, 0, 1),
        _ => throw new FormatException($"\"{Quote(text)}\" holds {name} with {a.Length} numbers, which is not a transform drawn here"),
    };

    /// <summary>Outside text as it may go into a message: control characters escaped, long texts cut.</summary>
    internal static string Quote(string text)
    {
        // Counts characters of the source; the result can be longer, since an escaped one takes
        // six.
        const int Longest = 80;
        var s = new StringBuilder();
        foreach (var c in text.Length > Longest ? text[..Longest] : text)
        {
            if (char.IsControl(c) || c is '\u2028' or '\u2029') s.Append(CultureInfo.InvariantCulture, $"\\u{(int)c:X4}");
            else s.Append(c);
        }

        return text.Length > Longest ? s.Append('…').ToString() : s.ToString();
    }
}

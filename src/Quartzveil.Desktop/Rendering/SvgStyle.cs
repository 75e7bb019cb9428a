using SkiaSharp;

namespace Quartzveil.Desktop;

/// <summary>
/// The presentation an element draws with: what it inherits from its groups with its own attributes over it.
/// The defaults are SVG's: black fill, no stroke one unit wide, miter joins, butt caps, nonzero filling.
/// </summary>
internal readonly record struct SvgStyle(
    SKColor? Fill,
    float FillOpacity,
    SKColor? Stroke,
    float StrokeOpacity,
    float StrokeWidth,
    SKStrokeCap Cap,
    SKStrokeJoin Join,
    float[]? Dashes,
    SKPathFillType FillRule,
    string FontFamily,
    bool Bold,
    float FontSize,
    SKTextAlign Anchor)
{
    public static SvgStyle Initial { get; } = new(
        SKColors.Black, 1f, null, 1f, 1f, SKStrokeCap.Butt, SKStrokeJoin.Miter, null, SKPathFillType.Winding, "sans-serif", false, 16f, SKTextAlign.Left);

    public bool Fills => Fill is not null && FillOpacity > 0f;

    public bool Strokes => Stroke is not null && StrokeOpacity > 0f && StrokeWidth > 0f;
}

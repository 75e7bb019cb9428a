using System.Text;
using Quartzveil.Engine;
using SkiaSharp;

namespace Quartzveil.Desktop;

/// <summary>
/// Draws texts with SkiaSharp in a typeface that has Japanese glyphs, found through the platform's font manager,
/// so that one font serves both languages. Without such a font the game still runs, in the default typeface, and
/// says once what to install.
/// </summary>
public sealed class TextRasterizer : IDisposable
{
    public const string NoJapaneseFontWarning =
        "No font with Japanese characters was found; install one (for example fonts-ipafont-gothic or fonts-noto-cjk) to see Japanese text.";

    public const int Padding = 2;

    /// <summary>The longest side of a rasterised text, as for sprites.</summary>
    public const int MaxSide = 4096;
    private readonly SKTypeface regular;
    private readonly SKTypeface bold;

    public TextRasterizer(Log log)
    {
        var foundRegular = FindJapanese(SKFontStyle.Normal);
        var foundBold = FindJapanese(SKFontStyle.Bold) ?? foundRegular;
        if (foundRegular is null)
        {
            log.Warning(NoJapaneseFontWarning);
            regular = SKTypeface.Default;
            bold = SKTypeface.FromFamilyName(null, SKFontStyle.Bold) ?? SKTypeface.Default;
        }
        else
        {
            regular = foundRegular;
            bold = foundBold!;
        }
    }

    /// <summary>The text in <paramref name="pixelSize"/> pixels, wrapped at <paramref name="wrapWidth"/> pixels (0: never).</summary>
    /// <param name="pool">Where the pixels' buffer comes from (<see cref="SvgRasterizer.Rasterize"/>).</param>
    public RenderedText Render(string text, float pixelSize, float wrapWidth, Color4 color, bool isBold, TextAlign align, PixelPool? pool = null)
    {
        var typeface = isBold ? bold : regular;
        using var font = new SKFont(typeface, Math.Max(1f, pixelSize))
        {
            Edging = SKFontEdging.Antialias,
            Subpixel = true,
            // Japanese fonts often come in one weight only; Skia thickens the outlines instead.
            Embolden = isBold && typeface.FontWeight < (int)SKFontStyleWeight.SemiBold,
        };
        var lines = Wrap(text, font, wrapWidth);
        var widths = lines.Select(l => font.MeasureText(l)).ToArray();
        var lineHeight = font.Spacing;
        // A block larger than any screen (a huge size, a long text in a huge rect) is cut at the largest surface
        // a GPU takes; what is cut off could not be seen, and a surface Skia cannot make would end the game.
        var width = Math.Min(MaxSide, (int)MathF.Ceiling(widths.DefaultIfEmpty(0f).Max()) + 2 * Padding);
        var height = Math.Min(MaxSide, (int)MathF.Ceiling(lineHeight * lines.Count) + 2 * Padding);
        using var surface = SKSurface.Create(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul))
            ?? throw new InvalidOperationException($"Skia could not make a {width}×{height} surface");
        var canvas = surface.Canvas;
        canvas.Clear(SKColors.Transparent);
        using var paint = new SKPaint { Color = new SKColor(color.R, color.G, color.B, color.A), IsAntialias = true };
        var ascent = -font.Metrics.Ascent;
        var blockWidth = width - 2 * Padding;
        for (var i = 0; i < lines.Count; i++)
        {
            var x = align switch
            {
                TextAlign.Left => 0f,
                TextAlign.Right => blockWidth - widths[i],
                _ => (blockWidth - widths[i]) / 2f,
            };
            canvas.DrawText(lines[i], Padding + x, Padding + ascent + i * lineHeight, SKTextAlign.Left, font, paint);
        }

        canvas.Flush();
        return new RenderedText(SvgRasterizer.ReadBack(surface, width, height, pool));
    }

    /// <summary>
    /// Breaks at line feeds, then wherever a line would run past the width: after the last space when there is
    /// one (English), otherwise between any two characters (Japanese has no spaces).
    /// </summary>
    internal static List<string> Wrap(string text, SKFont font, float maxWidth)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Replace("\r\n", "\n").Split('\n'))
        {
            if (maxWidth <= 0 || font.MeasureText(paragraph) <= maxWidth)
            {
                lines.Add(paragraph);
                continue;
            }

            var line = new StringBuilder();
            foreach (var rune in paragraph.EnumerateRunes())
            {
                var piece = rune.ToString();
                if (line.Length > 0 && font.MeasureText(line + piece) > maxWidth)
                {
                    var current = line.ToString();
                    var space = current.LastIndexOf(' ');
                    if (space > 0)
                    {
                        lines.Add(current[..space]);
                        line.Clear().Append(current[(space + 1)..]);
                    }
                    else
                    {
                        lines.Add(current);
                        line.Clear();
                    }

                    if (line.Length == 0 && rune == new Rune(' ')) continue;
                }

                line.Append(piece);
            }

            lines.Add(line.ToString());
        }

        return lines;
    }

    internal static SKTypeface? FindJapanese(SKFontStyle style)
    {
        var manager = SKFontManager.Default;
        SKTypeface? fixedPitch = null;
        // A sans-serif hint first: the room's captions are set in a rounded sans, and a Mincho would look out of place.
        foreach (var family in new[] { "sans-serif", "" })
        {
            var face = manager.MatchCharacter(family, style, ["ja"], 'あ');
            if (face is null) continue;
            if (!HasKana(face))
            {
                face.Dispose();
                continue;
            }

            if (!LooksTyped(face))
            {
                fixedPitch?.Dispose();
                return face;
            }

            fixedPitch ??= face;
            if (!ReferenceEquals(fixedPitch, face)) face.Dispose();
        }

        if (fixedPitch is null) return null;
        // Japanese fonts often come in pairs, a fixed-pitch one and a proportional one (IPAGothic and IPAPGothic),
        // and the match tends to be the fixed-pitch one, whose Latin letters look typed. A proportional Gothic
        // reads far better in the English captions.
        var proportional = ProportionalSans(manager, style);
        if (proportional is null) return fixedPitch;
        fixedPitch.Dispose();
        return proportional;
    }

    private static SKTypeface? ProportionalSans(SKFontManager manager, SKFontStyle style)
    {
        // Only a Gothic or Sans family: a proportional Mincho has kana too, but serifs look out of place here.
        foreach (var family in manager.GetFontFamilies().Order(StringComparer.Ordinal))
        {
            if (!family.Contains("Gothic", StringComparison.OrdinalIgnoreCase) && !family.Contains("Sans", StringComparison.OrdinalIgnoreCase)) continue;
            var face = manager.MatchFamily(family, style);
            if (face is null) continue;
            if (!LooksTyped(face) && HasKana(face)) return face;
            face.Dispose();
        }

        return null;
    }

    // Not every fixed-pitch font says so in its tables: an "i" as wide as a "W" gives it away.
    private static bool LooksTyped(SKTypeface face)
    {
        if (face.IsFixedPitch) return true;
        using var probe = new SKFont(face, 100);
        return MathF.Abs(probe.MeasureText("i") - probe.MeasureText("W")) < 1f;
    }

    private static bool HasKana(SKTypeface face)
    {
        using var probe = new SKFont(face);
        return probe.ContainsGlyph('あ');
    }

    public void Dispose()
    {
        if (!ReferenceEquals(bold, regular) && !ReferenceEquals(bold, SKTypeface.Default)) bold.Dispose();
        if (!ReferenceEquals(regular, SKTypeface.Default)) regular.Dispose();
    }
}

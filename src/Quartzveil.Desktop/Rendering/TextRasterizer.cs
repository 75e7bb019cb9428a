using System.Text;
using Quartzveil.Engine;
using SkiaSharp;

namespace Quartzveil.Desktop;

/// <summary>
/// Draws texts with SkiaSharp in the game's own font (<see cref="GameFont"/>), which has Latin and Japanese in one
/// rounded face. The system's fonts stand in only for a text with a character that font lacks, or when its file
/// is missing, which is said once.
/// </summary>
public sealed class TextRasterizer : IDisposable
{
    public const int Padding = 2;

    /// <summary>The longest side of a rasterised text, as for sprites.</summary>
    public const int MaxSide = 4096;
    private readonly GameFont own;
    private readonly Lazy<SKTypeface> systemRegular;
    private readonly Lazy<SKTypeface> systemBold;

    public TextRasterizer(Log log) : this(log, GameFont.Current)
    {
    }

    public TextRasterizer(Log log, GameFont font)
    {
        own = font;
        if (font.Problems.Count > 0) log.Warning(string.Join("; ", font.Problems) + "; " + (font.Regular is null ? "the system's fonts draw the texts instead." : "bold texts are thickened from the regular face."));
        // Asking the system's font manager costs time at the start; it is asked only when a text needs it.
        systemRegular = new(() => FindJapanese(SKFontStyle.Normal) ?? SKTypeface.Default, LazyThreadSafetyMode.ExecutionAndPublication);
        systemBold = new(() => FindJapanese(SKFontStyle.Bold) ?? SKTypeface.FromFamilyName(null, SKFontStyle.Bold) ?? SKTypeface.Default, LazyThreadSafetyMode.ExecutionAndPublication);
    }

    /// <summary>The typeface a text is drawn in: the game's own when it has every character, else the system's.</summary>
    internal SKTypeface TypefaceFor(string text, bool isBold)
    {
        var face = isBold ? own.Bold ?? own.Regular : own.Regular;
        if (face is not null && GameFont.Covers(face, text)) return face;
        return isBold ? systemBold.Value : systemRegular.Value;
    }

    /// <summary>The text in <paramref name="pixelSize"/> pixels, wrapped at <paramref name="wrapWidth"/> pixels (0: never).</summary>
    /// <param name="pool">Where the pixels' buffer comes from (<see cref="SvgRasterizer.Rasterize"/>).</param>
    public RenderedText Render(string text, float pixelSize, float wrapWidth, Color4 color, bool isBold, TextAlign align, PixelPool? pool = null)
    {
        var typeface = TypefaceFor(text, isBold);
        using var font = new SKFont(typeface, Math.Max(1f, pixelSize))
        {
            Edging = SKFontEdging.Antialias,
            Subpixel = true,
            // Without a bold face (its file missing, or a system font of one weight) Skia thickens the outlines.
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

    // The game's own typefaces live as long as the process; only the system's, looked up for this one, go.
    public void Dispose()
    {
        var regular = systemRegular.IsValueCreated ? systemRegular.Value : null;
        var bold = systemBold.IsValueCreated ? systemBold.Value : null;
        if (bold is not null && !ReferenceEquals(bold, regular) && !ReferenceEquals(bold, SKTypeface.Default)) bold.Dispose();
        if (regular is not null && !ReferenceEquals(regular, SKTypeface.Default)) regular.Dispose();
    }
}

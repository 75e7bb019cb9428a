using SkiaSharp;

namespace Quartzveil.Desktop;

/// <summary>
/// The one place an SVG's text finds its typeface: the game's own font (<see cref="GameFont"/>) in the weight asked
/// for, whatever family the SVG names, so the art's words match the captions; where its file is missing, the first
/// family of the SVG's list the font manager has; and for letters that one lacks, whatever typeface the system
/// offers for them. Typefaces are kept for the life of the process: a handful serve every sprite, and none waits
/// on the finalizer.
/// </summary>
internal static partial class SvgTypefaces
{
    private static readonly Dictionary<(string Families, bool Bold), SKTypeface> ByFamilies = [];
    private static readonly Dictionary<(string Families, bool Bold, int Letter), SKTypeface> ByLetter = [];
    private static readonly object Gate = new();
    private static object? chosenFor;
    private static SKTypeface? ownRegular;
    private static SKTypeface? ownBold;

    /// <summary>The typeface that draws <paramref name="text"/> in the family list <paramref name="families"/>.</summary>
    public static SKTypeface For(string families, bool bold, string text)
    {
        lock (Gate)
        {
            Follow(Own());
            var chosen = Chosen(families, bold);
            if (Missing(chosen, text) is not { } letter) return chosen;
            if (!ByLetter.TryGetValue((families, bold, letter), out var fallback))
            {
                fallback = SKFontManager.Default.MatchCharacter(FirstFamily(families), Style(bold), null, letter) ?? chosen;
                ByLetter[(families, bold, letter)] = fallback;
            }

            return fallback;
        }
    }

    /// <summary>
    /// The typefaces every text is drawn in first, regular and bold (a null bold: the regular one, thickened; a null
    /// regular: none, the SVG's families are looked up), and what stands for them: the same key while they stay.
    /// </summary>
    private static partial (object? Key, SKTypeface? Regular, SKTypeface? Bold) Own();

    // Another content's font (a test's, say) makes what was chosen for the last one wrong.
    private static void Follow((object? Key, SKTypeface? Regular, SKTypeface? Bold) own)
    {
        if (ReferenceEquals(chosenFor, own.Key) && chosenFor is not null) return;
        ByFamilies.Clear();
        ByLetter.Clear();
        (chosenFor, ownRegular, ownBold) = own;
    }

    private static SKTypeface Chosen(string families, bool bold)
    {
        if (ByFamilies.TryGetValue((families, bold), out var known)) return known;
        var own = bold ? ownBold ?? ownRegular : ownRegular;
        if (own is not null) return ByFamilies[(families, bold)] = own;
        SKTypeface? found = null;
        foreach (var family in Families(families))
        {
            found = SKFontManager.Default.MatchFamily(family, Style(bold));
            if (found is not null) break;
        }

        found ??= SKTypeface.FromFamilyName(null, Style(bold)) ?? SKTypeface.Default;
        ByFamilies[(families, bold)] = found;
        return found;
    }

    /// <summary>The first letter of <paramref name="text"/> the typeface has no glyph for, if any.</summary>
    private static int? Missing(SKTypeface typeface, string text)
    {
        using var font = new SKFont(typeface);
        foreach (var letter in Glyphs.Lacking(font, text)) return letter.Value;
        return null;
    }

    private static IEnumerable<string> Families(string families) =>
        families.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries).Select(f => f.Trim('\'', '"'));

    private static string? FirstFamily(string families) => Families(families).FirstOrDefault();

    private static SKFontStyle Style(bool bold) => bold ? SKFontStyle.Bold : SKFontStyle.Normal;
}

using System.Text;
using SkiaSharp;

namespace Quartzveil.Desktop;

/// <summary>Which characters of a text a font can draw: asked by the captions, the sprites' words and the check alike.</summary>
internal static class Glyphs
{
    /// <summary>The characters of <paramref name="text"/> the font has no glyph for, in order; spaces, line breaks and other control characters are never drawn, so never lacking.</summary>
    public static IEnumerable<Rune> Lacking(SKFont font, string text)
    {
        foreach (var rune in text.EnumerateRunes())
        {
            if (!Rune.IsWhiteSpace(rune) && !Rune.IsControl(rune) && !font.ContainsGlyph(rune.Value)) yield return rune;
        }
    }
}

using System.Globalization;
using System.Text;
using System.Xml;
using Quartzveil.Engine;
using Quartzveil.Game;
using SkiaSharp;

namespace Quartzveil.Desktop;

/// <summary>
/// Every character the game can put on screen has a glyph in the font the content ships (<see cref="GameFont"/>),
/// so no caption and no text drawn in a sprite falls back to whatever the system has, or shows an empty box, in
/// either language. A font file that is missing or does not read is a problem of its own, at its path. The
/// sprites' texts are read from their <c>&lt;text&gt;</c> elements; nothing is rasterised for this.
/// </summary>
internal static class FontCoverage
{
    public static void Check(SceneLibrary library, IEnumerable<SceneLoadResult> scenes, IEnumerable<string> svgFiles, GameFont shipped, List<string> problems)
    {
        problems.AddRange(shipped.Problems);
        if (shipped.Regular is not { } regular) return;
        var bold = shipped.Bold ?? regular;
        using var regularFont = new SKFont(regular);
        using var boldFont = new SKFont(bold);
        var told = new HashSet<(SceneError, string)>();
        foreach (var (where, text, isBold) in scenes.SelectMany(Captions.Texts))
        {
            if (!told.Add((where, text))) continue;
            var font = isBold ? boldFont : regularFont;
            if (Missing(font, text) is { } missing)
                problems.Add((where with { Message = $"the caption \"{Short(text)}\" has characters the font {font.Typeface!.FamilyName} lacks: {missing}" + (where.Message.Length > 0 ? $" ({where.Message})" : "") }).ToString());
        }

        foreach (var file in svgFiles)
        {
            foreach (var (line, text) in SpriteTexts(file))
            {
                if (Missing(regularFont, text) is { } missing)
                    problems.Add($"{library.Relative(file)}:{line}: the sprite text \"{Short(text)}\" has characters the font {regular.FamilyName} lacks: {missing}");
            }
        }
    }

    /// <summary>The characters of a text the font has no glyph for, written out with their code points; null when it has them all.</summary>
    internal static string? Missing(SKFont font, string text)
    {
        var missing = Glyphs.Lacking(font, text)
            .Distinct()
            .Select(r => $"'{r}' (U+{r.Value.ToString("X4", CultureInfo.InvariantCulture)})")
            .ToList();
        return missing.Count == 0 ? null : string.Join(", ", missing);
    }

    /// <summary>Each <c>&lt;text&gt;</c> element of an SVG (its tspans included) with the line it starts on; none when the file does not parse.</summary>
    internal static List<(int Line, string Text)> SpriteTexts(string file)
    {
        var texts = new List<(int, string)>();
        try
        {
            // As every sprite is read: a regular file of bounded size, never a pipe to wait on or a link to follow.
            using var bytes = new MemoryStream(SafeFile.ReadAllBytes(file, FileLimits.Sprite), writable: false);
            using var reader = XmlReader.Create(bytes, new XmlReaderSettings { DtdProcessing = DtdProcessing.Ignore, XmlResolver = null });
            var info = (IXmlLineInfo)reader;
            while (reader.Read())
            {
                if (reader.NodeType != XmlNodeType.Element || reader.LocalName != "text" || reader.IsEmptyElement) continue;
                var line = info.LineNumber;
                var depth = reader.Depth;
                var text = new StringBuilder();
                while (reader.Read() && reader.Depth > depth)
                {
                    if (reader.NodeType is XmlNodeType.Text or XmlNodeType.CDATA or XmlNodeType.SignificantWhitespace) text.Append(reader.Value);
                }

                if (text.Length > 0) texts.Add((line, text.ToString()));
            }
        }
        catch (Exception e) when (e is XmlException or IOException or UnauthorizedAccessException)
        {
            // A sprite that does not parse is already told by the sprite check.
        }

        return texts;
    }

    private static string Short(string text)
    {
        var one = text.ReplaceLineEndings(" ");
        return one.Length <= 40 ? one : one[..40] + "…";
    }
}

using System.Globalization;
using System.Numerics;
using System.Xml;

namespace Quartzveil.Engine;

/// <summary>Reads an SVG file's intended size from its root element, without drawing it.</summary>
public static class SvgInfo
{
    public static Vector2? Size(string path)
    {
        try
        {
            // Opened as every sprite is: a regular file, never a pipe to wait on or a link to follow.
            using var stream = SafeFile.OpenRead(path, FileLimits.Sprite);
            using var reader = XmlReader.Create(stream, new XmlReaderSettings { DtdProcessing = DtdProcessing.Ignore, XmlResolver = null });
            reader.MoveToContent();
            if (reader.LocalName != "svg") return null;
            var w = Number(reader.GetAttribute("width"));
            var h = Number(reader.GetAttribute("height"));
            if (w is { } ww && h is { } hh) return new Vector2(ww, hh);
            var box = reader.GetAttribute("viewBox")?.Split([' ', ','], StringSplitOptions.RemoveEmptyEntries);
            if (box is { Length: 4 } && Number(box[2]) is { } bw && Number(box[3]) is { } bh) return new Vector2(bw, bh);
        }
        catch (Exception e) when (e is XmlException or IOException or UnauthorizedAccessException)
        {
            // No size from the file; whether it draws at all is the rasteriser's to tell (check, or a warning in play).
        }

        return null;
    }

    private static float? Number(string? text)
    {
        if (text is null) return null;
        text = text.Trim();
        if (text.EndsWith("px", StringComparison.Ordinal)) text = text[..^2];
        return float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : null;
    }
}

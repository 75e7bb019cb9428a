using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using SkiaSharp;

namespace Quartzveil.Desktop;

/// <summary>
/// What an SVG may draw from: itself, nothing else. An SVG reader at large follows whatever a file names (a web address, a
/// file anywhere on the disk, another drawing), so a sprite that named one would make check and the window
/// fetch or read it, and wait as long as a silent host keeps them. Here every reference the markup holds is
/// read before the painter sees the file, and a file with any that is not a part of itself ("#id") or an embedded
/// picture (a data: address) is refused as a whole. In-folder files are refused too: the art needs none, and
/// a relative address has no folder to be relative to once the file is handed over as bytes.
/// </summary>
internal static class SvgScreen
{
    /// <summary>The pixels a file's embedded pictures may decode to together: what the largest sprite texture holds.</summary>
    public const long EmbeddedPixelLimit = (long)SceneRenderer.MaxTextureSide * SceneRenderer.MaxTextureSide;

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
    private static readonly Regex Fragment = new(@"^#[^\s/\\:?#%]*$", RegexOptions.CultureInvariant);
    private static readonly Regex DeclaredEncoding = new(@"\bencoding\s*=\s*[""']([^""']*)[""']", RegexOptions.CultureInvariant);

    /// <summary>Why the file may not be drawn, each at its line; none when it may, with its text.</summary>
    public static List<SvgProblem> Check(byte[] bytes, out string text)
    {
        var problems = new List<SvgProblem>();
        text = "";
        // An XML reader honours a byte-order mark or a declared encoding; reading the same bytes another way
        // than it does could hide an address from this check, so art is UTF-8 and says nothing else.
        if (bytes.AsSpan().StartsWith([(byte)0xFE, (byte)0xFF]) || bytes.AsSpan().StartsWith([(byte)0xFF, (byte)0xFE]) || bytes.AsSpan().Contains((byte)0))
        {
            problems.Add(new(null, "is not UTF-8 (it holds UTF-16 or zero bytes): art is read as UTF-8 only"));
            return problems;
        }

        try
        {
            var bom = bytes.AsSpan().StartsWith(SafeFileBom);
            text = StrictUtf8.GetString(bytes, bom ? 3 : 0, bytes.Length - (bom ? 3 : 0));
        }
        catch (DecoderFallbackException)
        {
            problems.Add(new(null, "is not valid UTF-8 (a compressed .svgz, or another encoding?): art is read as UTF-8 only"));
            return problems;
        }

        SvgMarkup markup;
        try
        {
            markup = SvgMarkup.Parse(text);
        }
        catch (FormatException e)
        {
            problems.Add(new(null, $"does not read as SVG ({e.Message}), so what it may fetch cannot be told"));
            return problems;
        }

        if (markup.Declarations.Count > 0 && markup.Declarations[0].Text is var first && first.StartsWith("<?xml", StringComparison.Ordinal)
            && DeclaredEncoding.Match(first) is { Success: true } declared
            && !declared.Groups[1].Value.Equals("utf-8", StringComparison.OrdinalIgnoreCase) && !declared.Groups[1].Value.Equals("utf8", StringComparison.OrdinalIgnoreCase))
        {
            problems.Add(new(1, $"declares the encoding \"{Quote(declared.Groups[1].Value)}\": art is read as UTF-8 only, and another reader would see other text"));
        }

        long pixels = 0;
        foreach (var r in markup.References())
        {
            if (r.Hidden is { } why) problems.Add(new(r.Line, $"{r.Where} (\"{Quote(r.Target)}\"): {why}"));
            else if (Fragment.IsMatch(r.Target)) continue;
            else if (r.Target.StartsWith("data:", StringComparison.OrdinalIgnoreCase)) Embedded(r, ref pixels, problems);
            else problems.Add(new(r.Line, $"{r.Where} \"{Quote(r.Target)}\" reaches outside the file: art may name only its own parts (\"#id\") and embedded pictures (data:)"));
        }

        return problems;
    }

    private static ReadOnlySpan<byte> SafeFileBom => [0xEF, 0xBB, 0xBF];

    /// <summary>
    /// An embedded picture: a raster image only (an embedded drawing could name addresses of its own), whose
    /// size, read from its header alone, counts towards <see cref="EmbeddedPixelLimit"/>.
    /// </summary>
    private static void Embedded(SvgReference r, ref long pixels, List<SvgProblem> problems)
    {
        var comma = r.Target.IndexOf(',');
        var header = comma < 0 ? r.Target[5..] : r.Target[5..comma];
        var parts = header.Split(';');
        var type = parts[0].Trim().ToLowerInvariant();
        if (!r.IsHref || r.Element is not ("image" or "feImage"))
        {
            problems.Add(new(r.Line, $"{r.Where} embeds data: only an <image> or <feImage> href may embed a picture"));
            return;
        }

        if (comma < 0 || !type.StartsWith("image/", StringComparison.Ordinal) || type.Contains("svg", StringComparison.Ordinal))
        {
            problems.Add(new(r.Line, $"{r.Where} embeds \"{Quote(type)}\": only a picture (PNG, JPEG, GIF, WebP) may be embedded, not a drawing, which could name addresses of its own"));
            return;
        }

        var data = r.Target[(comma + 1)..];
        byte[] bytes;
        try
        {
            bytes = parts.Skip(1).Any(p => p.Trim().Equals("base64", StringComparison.OrdinalIgnoreCase))
                ? Convert.FromBase64String(data)
                : PercentDecoded(data);
        }
        catch (FormatException)
        {
            problems.Add(new(r.Line, $"{r.Where} embeds a picture whose data is not valid base64"));
            return;
        }

        // A codec reads the header only: the size is known without decoding a pixel.
        using var skData = SKData.CreateCopy(bytes);
        using var codec = SKCodec.Create(skData);
        if (codec is null)
        {
            problems.Add(new(r.Line, $"{r.Where} embeds {type} data that is not a picture Skia can read"));
            return;
        }

        var (width, height) = (codec.Info.Width, codec.Info.Height);
        pixels += (long)width * height;
        if (pixels > EmbeddedPixelLimit)
        {
            var text = pixels == (long)width * height ? "" : $", which brings the file's embedded pictures to {Count(pixels)} pixels";
            problems.Add(new(r.Line, $"{r.Where} embeds a {width} × {height} picture{text}: more than the {Count(EmbeddedPixelLimit)} pixels a sprite may have"));
        }
    }

    private static byte[] PercentDecoded(string data)
    {
        var bytes = new List<byte>(data.Length);
        for (var i = 0; i < data.Length; i++)
        {
            if (data[i] == '%' && i + 2 < data.Length && byte.TryParse(data.AsSpan(i + 1, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var b))
            {
                bytes.Add(b);
                i += 2;
            }
            else
            {
                bytes.AddRange(Encoding.UTF8.GetBytes(data[i].ToString()));
            }
        }

        return [.. bytes];
    }

    private static string Count(long n) => n.ToString("N0", CultureInfo.InvariantCulture);

    /// <summary>Outside text as it may go into a message: control characters escaped, long texts cut.</summary>
    internal static string Quote(string text) => SvgValues.Quote(text);
}

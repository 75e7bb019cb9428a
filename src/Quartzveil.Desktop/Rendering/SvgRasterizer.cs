using Quartzveil.Engine;
using SkiaSharp;

namespace Quartzveil.Desktop;

/// <summary>
/// Turns SVG files into pixels with <see cref="SvgPainter"/>; shared by the window and by <c>quartzveil check</c>.
/// Any number of threads parse at once: nothing is shared but the typefaces, which guard themselves.
/// </summary>
public static class SvgRasterizer
{
    /// <summary>The drawing of an SVG file, or null with the reason when it does not load.</summary>
    public static SKPicture? Load(string path, out string? problem)
    {
        var problems = new List<SvgProblem>();
        var picture = Load(path, problems, out _);
        problem = problems.Count == 0 ? null : Describe(problems);
        return picture;
    }

    /// <summary>
    /// The drawing of an SVG file, or null with every reason it is refused. The file is read once, as a regular
    /// file of bounded size, and the painter gets its text, never the path: it has no folder to resolve an
    /// address against and no file to open on its own, and sees only what <see cref="SvgScreen"/> let through.
    /// </summary>
    /// <param name="text">The file's text, when it could be read.</param>
    internal static SKPicture? Load(string path, List<SvgProblem> problems, out string? text)
    {
        text = null;
        byte[] bytes;
        try
        {
            bytes = SafeFile.ReadAllBytes(path, FileLimits.Sprite);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problems.Add(new(null, "cannot be read: " + e.Message));
            return null;
        }

        var picture = Parse(bytes, problems, out var read);
        text = read;
        return picture;
    }

    /// <summary>An SVG's bytes drawn once <see cref="SvgScreen"/> finds nothing in them that reaches outside.</summary>
    internal static SKPicture? Parse(byte[] bytes, List<SvgProblem> problems, out string text)
    {
        var refused = SvgScreen.Check(bytes, out text);
        if (refused.Count > 0)
        {
            problems.AddRange(refused);
            return null;
        }

        try
        {
            return SvgPainter.Paint(text, problems);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            problems.Add(new(null, "does not load as an SVG: " + e.Message));
            return null;
        }
    }

    /// <summary>The first reason, as it follows a file's name in a log line, with how many more there are.</summary>
    private static string Describe(List<SvgProblem> problems)
    {
        var first = problems[0];
        var more = problems.Count switch { 1 => "", 2 => " (and 1 more problem)", var n => $" (and {n - 1} more problems)" };
        return (first.Line is { } line ? $"is refused at line {line}: {first.Message}" : first.Message) + more;
    }

    /// <summary>The drawing stretched from its own size to exactly <paramref name="width"/> × <paramref name="height"/>.</summary>
    /// <param name="pool">Where its pixels' buffer comes from (and goes back to: <see cref="RgbaImage.Release"/>); none, a new array.</param>
    public static RgbaImage Rasterize(SKPicture picture, int width, int height, PixelPool? pool = null)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        var bounds = picture.CullRect;
        // Skia draws only into premultiplied surfaces; the read-back below unpremultiplies for Raylib's blending.
        using var surface = SKSurface.Create(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul))
            ?? throw new InvalidOperationException($"Skia could not make a {width}×{height} surface");
        var canvas = surface.Canvas;
        canvas.Clear(SKColors.Transparent);
        canvas.Scale(width / bounds.Width, height / bounds.Height);
        canvas.Translate(-bounds.Left, -bounds.Top);
        canvas.DrawPicture(picture);
        canvas.Flush();
        return ReadBack(surface, width, height, pool);
    }

    internal static unsafe RgbaImage ReadBack(SKSurface surface, int width, int height, PixelPool? pool)
    {
        var image = pool?.Rent(width, height) ?? new RgbaImage(new byte[width * height * 4], width, height);
        bool read;
        fixed (byte* p = image.Pixels)
        {
            var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
            read = surface.ReadPixels(info, (IntPtr)p, width * 4, 0, 0);
        }

        if (read) return image;
        image.Release();
        throw new InvalidOperationException("Skia could not read back the drawn pixels");
    }
}

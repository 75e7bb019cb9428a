using SkiaSharp;
using Svg.Skia;

namespace Quartzveil.Desktop;

/// <summary>Turns SVG files into pixels with Svg.Skia; shared by the window and by <c>quartzveil check</c>.</summary>
public static class SvgRasterizer
{
    /// <summary>
    /// Held while an SVG is parsed. The SVG object model underneath Svg.Skia fills caches of its own as it meets
    /// elements and properties, and has not always done so safely from two threads; drawing a parsed picture into
    /// a surface of one's own is safe in Skia, so only the parsing waits its turn.
    /// </summary>
    public static readonly object ParseGate = new();

    /// <summary>The parsed drawing of an SVG file, or null with the reason when it does not load.</summary>
    public static SKSvg? Load(string path, out string? problem)
    {
        problem = null;
        SKSvg? svg = null;
        try
        {
            lock (ParseGate) svg = SKSvg.CreateFromFile(path);
            var picture = svg.Picture;
            if (picture is null)
            {
                problem = "does not load as an SVG";
            }
            else if (picture.CullRect.Width <= 0 || picture.CullRect.Height <= 0)
            {
                problem = "has no size (width and height, or a viewBox)";
            }
            else
            {
                return svg;
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Svg.Skia reports broken XML and unsupported documents through many exception types.
            problem = "does not load as an SVG: " + e.Message;
        }

        svg?.Dispose();
        return null;
    }

    /// <summary>The drawing stretched from its own size to exactly <paramref name="width"/> × <paramref name="height"/>.</summary>
    public static RgbaImage Rasterize(SKPicture picture, int width, int height)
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
        return ReadBack(surface, width, height);
    }

    internal static unsafe RgbaImage ReadBack(SKSurface surface, int width, int height)
    {
        var pixels = new byte[width * height * 4];
        fixed (byte* p = pixels)
        {
            var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
            if (!surface.ReadPixels(info, (IntPtr)p, width * 4, 0, 0))
                throw new InvalidOperationException("Skia could not read back the drawn pixels");
        }

        return new RgbaImage(pixels, width, height);
    }
}

using SkiaSharp;

namespace Quartzveil.Desktop;

/// <summary>
/// Whether a drawing leaves every pixel transparent, rasterised into one surface that each thread of the check
/// keeps for all its sprites. A surface of its own per sprite, several megabytes for a view, is mapped and
/// unmapped by the allocator each time, and every unmapping stops the check's other threads.
/// </summary>
internal sealed class BlankTest(int largestSide) : IDisposable
{
    private readonly SKSurface surface = SKSurface.Create(new SKImageInfo(largestSide, largestSide, SKColorType.Rgba8888, SKAlphaType.Premul))
        ?? throw new InvalidOperationException($"Skia could not make a {largestSide}×{largestSide} surface");

    /// <summary>The drawing stretched to <paramref name="width"/> × <paramref name="height"/> (at most the side given), as the window would.</summary>
    public unsafe bool DrawsNothing(SKPicture picture, int width, int height)
    {
        width = Math.Clamp(width, 1, largestSide);
        height = Math.Clamp(height, 1, largestSide);
        var bounds = picture.CullRect;
        var canvas = surface.Canvas;
        canvas.Save();
        canvas.ClipRect(new SKRect(0, 0, width, height));
        canvas.Clear(SKColors.Transparent);
        canvas.Scale(width / bounds.Width, height / bounds.Height);
        canvas.Translate(-bounds.Left, -bounds.Top);
        canvas.DrawPicture(picture);
        canvas.Restore();
        canvas.Flush();
        using var pixels = surface.PeekPixels();
        // Each of the pixmap's properties is a call into Skia: asked once, not once a pixel.
        var rows = (byte*)pixels.GetPixels();
        var stride = (long)pixels.RowBytes;
        var rowLength = width * 4;
        for (var y = 0; y < height; y++)
        {
            var row = rows + y * stride;
            for (var x = 3; x < rowLength; x += 4)
            {
                if (row[x] != 0) return false;
            }
        }

        return true;
    }

    public void Dispose() => surface.Dispose();
}

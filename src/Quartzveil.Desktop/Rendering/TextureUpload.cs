using Raylib_cs;

namespace Quartzveil.Desktop;

/// <summary>Puts rows of pixels on the GPU as a texture that filters smoothly and never wraps around at its edges.</summary>
public static class TextureUpload
{
    /// <summary>
    /// The texture of <paramref name="rows"/> whole rows from <paramref name="firstRow"/> on; rows are contiguous, so
    /// no copy is made. Rows that are all clear make none (id 0): there is nothing to draw, and making one costs
    /// as much as any other.
    /// </summary>
    public static unsafe Texture2D Upload(RgbaImage image, int firstRow, int rows)
    {
        if (IsClear(image, firstRow, rows)) return default;
        Texture2D texture;
        fixed (byte* p = image.Pixels)
        {
            var raw = new Image
            {
                Data = p + (long)firstRow * image.Width * 4,
                Width = image.Width,
                Height = rows,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            texture = Raylib.LoadTextureFromImage(raw);
        }

        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        // Repeat (the default) would let bilinear filtering bleed the opposite edge into a thin line.
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    /// <summary>True when every pixel of the rows is fully transparent (read back from Skia's premultiplied drawing, a clear pixel is four zero bytes).</summary>
    public static bool IsClear(RgbaImage image, int firstRow, int rows)
    {
        var start = (long)firstRow * image.Width * 4;
        var span = new ReadOnlySpan<byte>(image.Pixels, (int)start, rows * image.Width * 4);
        return !span.ContainsAnyExcept((byte)0);
    }
}

using Raylib_cs;

namespace Quartzveil.Desktop;

/// <summary>
/// Puts pixels on the GPU as a texture that filters smoothly and never wraps around at its edges: made empty
/// first, then filled band by band, so that no single call copies a whole view's pixels.
/// </summary>
public static class TextureUpload
{
    public static unsafe Texture2D Create(int width, int height)
    {
        var texture = new Texture2D
        {
            Id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1),
            Width = width,
            Height = height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        // Repeat (the default) would let bilinear filtering bleed the opposite edge into a thin line.
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    /// <summary>Fills <paramref name="rows"/> whole rows from <paramref name="firstRow"/> on; rows are contiguous, so no copy is made.</summary>
    public static unsafe void Fill(Texture2D texture, RgbaImage image, int firstRow, int rows)
    {
        fixed (byte* p = image.Pixels)
        {
            Raylib.UpdateTextureRec(texture, new Rectangle(0, firstRow, image.Width, rows), p + (long)firstRow * image.Width * 4);
        }
    }
}

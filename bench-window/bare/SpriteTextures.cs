using Raylib_cs;
using SkiaSharp;
using Quartzveil.Desktop;

namespace Quartzveil.Bare;

/// <summary>
/// SVGs parsed once and rasterised once per size, the way the game does it: the game's SVG painter's picture stretched onto a
/// premultiplied RGBA surface of exactly the drawn size, read back unpremultiplied, uploaded as a bilinear,
/// clamped texture. Nothing is ever dropped: a bare program keeps what it made.
/// </summary>
public sealed class SpriteTextures(string spritesDir) : IDisposable
{
    private readonly Dictionary<string, SKPicture?> svgs = new(StringComparer.Ordinal);
    private readonly Dictionary<(string, int, int), Texture2D?> textures = [];

    /// <summary>Makes every sprite of the view that is not made yet; true when it made any.</summary>
    public bool Prepare(BenchView view)
    {
        var made = false;
        foreach (var step in view.Steps)
        {
            if (step.Kind != DrawKind.Sprite) continue;
            var key = (step.Sprite!, step.RasterWidth, step.RasterHeight);
            if (textures.ContainsKey(key)) continue;
            textures[key] = Make(step.Sprite!, step.RasterWidth, step.RasterHeight);
            made = true;
        }

        return made;
    }

    public Texture2D? Get(DrawStep step) =>
        textures.TryGetValue((step.Sprite!, step.RasterWidth, step.RasterHeight), out var texture) ? texture : null;

    private Texture2D? Make(string sprite, int width, int height)
    {
        if (!svgs.TryGetValue(sprite, out var svg))
        {
            svg = SvgPainter.Paint(File.ReadAllText(Path.Combine(spritesDir, sprite)), []);
            svgs[sprite] = svg;
        }

        if (svg is not { } picture) return null;
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        return Upload(Rasterize(picture, width, height), width, height);
    }

    private static unsafe byte[] Rasterize(SKPicture picture, int width, int height)
    {
        var bounds = picture.CullRect;
        using var surface = SKSurface.Create(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul))
            ?? throw new InvalidOperationException($"Skia could not make a {width}×{height} surface");
        var canvas = surface.Canvas;
        canvas.Clear(SKColors.Transparent);
        canvas.Scale(width / bounds.Width, height / bounds.Height);
        canvas.Translate(-bounds.Left, -bounds.Top);
        canvas.DrawPicture(picture);
        canvas.Flush();
        var pixels = new byte[width * height * 4];
        fixed (byte* p = pixels)
        {
            if (!surface.ReadPixels(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul), (IntPtr)p, width * 4, 0, 0))
                throw new InvalidOperationException("Skia could not read back the drawn pixels");
        }

        return pixels;
    }

    private static unsafe Texture2D Upload(byte[] pixels, int width, int height)
    {
        Texture2D texture;
        fixed (byte* p = pixels)
        {
            texture = Raylib.LoadTextureFromImage(new Image
            {
                Data = p,
                Width = width,
                Height = height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            });
        }

        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    public void Dispose()
    {
        foreach (var t in textures.Values)
        {
            if (t is { } texture) Raylib.UnloadTexture(texture);
        }

        foreach (var svg in svgs.Values) svg?.Dispose();
        textures.Clear();
        svgs.Clear();
    }
}

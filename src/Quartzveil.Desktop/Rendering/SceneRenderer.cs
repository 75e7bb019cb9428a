using System.Numerics;
using Quartzveil.Engine;
using Raylib_cs;
using Svg.Skia;

namespace Quartzveil.Desktop;

/// <summary>
/// Draws the scene tree, back to front, into the letterboxed canvas. Sprites and texts are rasterised with
/// Skia at the pixel size they take on screen and kept as textures, so a frame only draws textured quads.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    // Beyond this a texture gets too big for some GPUs; larger draws stretch the largest texture instead.
    private const int MaxTextureSide = 4096;
    private const long SweepEveryFrames = 60;
    private static readonly TimeSpan NoticeShownFor = TimeSpan.FromSeconds(12);

    private readonly Log log;
    private readonly TextRasterizer text;
    private readonly RasterSizer sizer = new();
    private readonly TextureCache<SpriteKey> sprites = new(budgetBytes: 768L << 20, idleFrames: 120);
    private readonly TextureCache<TextKey> texts = new(budgetBytes: 64L << 20, idleFrames: 180);
    private readonly Dictionary<string, SKSvg?> svgs = new(StringComparer.Ordinal);
    private long frame;

    public SceneRenderer(Log log)
    {
        this.log = log;
        text = new TextRasterizer(log);
    }

    public int SpriteTextures => sprites.Count;

    public int TextTextures => texts.Count;

    /// <param name="spritePath">The file of a sprite asset path (the content's sprites folder).</param>
    public void Draw(IReadOnlyList<SceneObject> order, Letterbox box, Func<string, string> spritePath)
    {
        frame++;
        foreach (var obj in order) DrawObject(obj, box, spritePath);
        DrawNotice(box);
        if (frame % SweepEveryFrames == 0)
        {
            sprites.Sweep(frame);
            texts.Sweep(frame);
        }
    }

    private void DrawObject(SceneObject obj, Letterbox box, Func<string, string> spritePath)
    {
        if (obj.Color.A == 0) return;
        var world = obj.WorldPlacement;
        // Screen pixels per local unit on each axis, signed: a negative scale mirrors.
        var px = world.Scale * box.Scale;
        if (MathF.Abs(px.X) < 1e-4f || MathF.Abs(px.Y) < 1e-4f) return;
        var settled = sizer.Settled(obj, px, frame);
        var at = box.ToScreen(world.Position);
        // The engine turns counter-clockwise for positive angles; Raylib turns clockwise.
        var rotation = -world.Rotation;
        var rect = obj.LocalRect;

        if (obj.Sprite is { } sprite && obj.Size.X > 0 && obj.Size.Y > 0)
        {
            var w = obj.Size.X * MathF.Abs(px.X);
            var h = obj.Size.Y * MathF.Abs(px.Y);
            var (rw, rh) = RasterSizer.SpriteSize(w, h, settled);
            var fit = MathF.Min(1f, MaxTextureSide / (float)Math.Max(rw, rh));
            if (SpriteTexture(sprite.Path, RasterSizer.Exact(rw * fit), RasterSizer.Exact(rh * fit), spritePath) is { } texture)
            {
                Blit(texture, at, new Vector2(rect.X, rect.Y), new Vector2(rect.W, rect.H), px, rotation,
                    new Color(obj.Color.R, obj.Color.G, obj.Color.B, obj.Color.A));
            }
        }

        if (obj.Text is { Value.Length: > 0 } label && label.Color.A > 0)
        {
            // Texts are laid out at the vertical scale and stretched sideways, so a squashed label still wraps alike.
            var exactScale = MathF.Abs(px.Y);
            var scale = settled ? exactScale : RasterSizer.Step(exactScale);
            var key = new TextKey(label.Value, MathF.Round(label.Size * scale * 2f) / 2f, (int)MathF.Round(obj.Size.X * scale),
                label.Color, label.Bold, label.Align);
            var texture = TextTexture(key, out var padding);
            var unit = 1f / scale;
            var size = new Vector2(texture.Width, texture.Height) * unit;
            var content = size - new Vector2(2 * padding * unit);
            var x = label.Align switch
            {
                TextAlign.Left => rect.X,
                TextAlign.Right => rect.X + rect.W - content.X,
                _ => rect.X + (rect.W - content.X) / 2f,
            };
            var y = rect.Y + (rect.H - content.Y) / 2f;
            var topLeft = new Vector2(x, y) - new Vector2(padding * unit);
            Blit(texture, at, topLeft, size, px, rotation, new Color((byte)255, (byte)255, (byte)255, obj.Color.A));
        }
    }

    // A player who starts the game from an icon never sees the terminal: what the log warns about a save
    // shows across the top of the canvas for a while, over everything else.
    private void DrawNotice(Letterbox box)
    {
        if (Runtime.Current?.CurrentNotice is not { } notice) return;
        var shown = global::System.Diagnostics.Stopwatch.GetElapsedTime(notice.Since);
        if (shown > NoticeShownFor) return;
        var fade = (float)Math.Clamp((NoticeShownFor - shown).TotalSeconds, 0, 1);
        var key = new TextKey(notice.Text, MathF.Round(34f * box.Scale * 2f) / 2f, (int)MathF.Round(820f * box.Scale), Color4.White, false, TextAlign.Center);
        var texture = TextTexture(key, out var padding);
        var top = box.ToScreen(new Vector2(0, 0));
        var height = texture.Height - 2 * padding + 48f * box.Scale;
        Raylib.DrawRectangle((int)top.X, (int)top.Y, (int)box.CanvasWidth, (int)height, new Color((byte)0x2B, (byte)0x2D, (byte)0x42, (byte)(230 * fade)));
        var at = new Vector2(top.X + (box.CanvasWidth - texture.Width) / 2f, top.Y + 24f * box.Scale - padding);
        Raylib.DrawTexture(texture, (int)MathF.Round(at.X), (int)MathF.Round(at.Y), new Color((byte)255, (byte)255, (byte)255, (byte)(255 * fade)));
    }

    /// <summary>
    /// Draws a texture over the local box (<paramref name="topLeft"/>, <paramref name="size"/>) of an object whose
    /// pivot is at <paramref name="at"/> on screen, scaled by <paramref name="px"/> and turned by <paramref name="rotation"/>.
    /// </summary>
    private static void Blit(Texture2D texture, Vector2 at, Vector2 topLeft, Vector2 size, Vector2 px, float rotation, Color tint)
    {
        var a = topLeft * px;
        var b = (topLeft + size) * px;
        var min = Vector2.Min(a, b);
        var width = MathF.Abs(b.X - a.X);
        var height = MathF.Abs(b.Y - a.Y);
        if (rotation == 0f && MathF.Abs(width - texture.Width) < 0.5f && MathF.Abs(height - texture.Height) < 0.5f)
        {
            // Drawn 1:1 and upright: on whole pixels, so bilinear filtering leaves edges and small text sharp.
            var corner = at + min;
            at += new Vector2(MathF.Round(corner.X), MathF.Round(corner.Y)) - corner;
            width = texture.Width;
            height = texture.Height;
        }

        var dest = new Rectangle(at.X, at.Y, width, height);
        // A negative source width or height is how Raylib mirrors a texture.
        var source = new Rectangle(0, 0, px.X < 0 ? -texture.Width : texture.Width, px.Y < 0 ? -texture.Height : texture.Height);
        Raylib.DrawTexturePro(texture, source, dest, -min, rotation, tint);
    }

    private Texture2D? SpriteTexture(string path, int width, int height, Func<string, string> spritePath)
    {
        var key = new SpriteKey(path, width, height);
        if (sprites.TryGet(key, frame, out var cached)) return cached;
        if (Svg(path, spritePath) is not { Picture: { } picture }) return null;
        return sprites.Add(key, SvgRasterizer.Rasterize(picture, width, height), frame, path);
    }

    private Texture2D TextTexture(TextKey key, out int padding)
    {
        padding = TextRasterizer.Padding;
        if (texts.TryGet(key, frame, out var cached)) return cached;
        var rendered = text.Render(key.Text, key.PixelSize, key.WrapWidth, key.Color, key.Bold, key.Align);
        padding = rendered.Padding;
        return texts.Add(key, rendered.Image, frame, group: null);
    }

    /// <summary>The parsed SVG, kept so that a new size only rasterises again; null (warned about once) when it does not load.</summary>
    private SKSvg? Svg(string path, Func<string, string> spritePath)
    {
        if (svgs.TryGetValue(path, out var known)) return known;
        var file = spritePath(path);
        var svg = SvgRasterizer.Load(file, out var problem);
        if (svg is null) log.Warning($"The sprite {path} ({file}) {problem}; it is not drawn.");
        svgs[path] = svg;
        return svg;
    }

    public void Dispose()
    {
        sprites.Dispose();
        texts.Dispose();
        foreach (var svg in svgs.Values) svg?.Dispose();
        svgs.Clear();
        text.Dispose();
    }
}

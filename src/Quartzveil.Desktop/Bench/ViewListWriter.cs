using System.Globalization;
using System.Numerics;
using System.Text;
using Quartzveil.Engine;

namespace Quartzveil.Desktop;

/// <summary>
/// Writes what a frame of each view draws, as the plain list the bare program (bench-window/bare) reads: the cameras'
/// backgrounds and clips, and every sprite with the size it is rasterised at and where Raylib draws it. The
/// geometry is the renderer's own, worked out again here from the scene so that the renderer stays untouched.
/// Texts are written as comments: the bare program draws sprites only.
/// </summary>
internal sealed class ViewListWriter(TextWriter output)
{
    // As SceneRenderer: a texture never gets larger than this on a side.
    private const int MaxTextureSide = 4096;

    private readonly List<Camera> cameras = [];
    private readonly StringBuilder line = new();

    public void Header(int width, int height, string spritesDir)
    {
        output.WriteLine("# What each view of the game's bench walk draws; written by quartzveil bench --views-out, read by bench-window/bare.");
        Write("window", width, height);
        Write("sprites", spritesDir);
    }

    public void View(string name, Runtime runtime, int screenWidth, int screenHeight)
    {
        Write("view", name);
        var order = runtime.DrawOrder();
        Camera.Active(runtime, cameras);
        if (cameras.Count == 0)
        {
            var box = Letterbox.Fit(screenWidth, screenHeight);
            int x = (int)box.OffsetX, y = (int)box.OffsetY, w = (int)MathF.Ceiling(box.CanvasWidth), h = (int)MathF.Ceiling(box.CanvasHeight);
            Write("rect", x, y, w, h, GameWindow.Cream.R, GameWindow.Cream.G, GameWindow.Cream.B, GameWindow.Cream.A);
            Write("scissor", x, y, w, h);
            Objects(order, box);
            Write("unscissor");
            return;
        }

        foreach (var camera in cameras)
        {
            var px = camera.PixelRect(screenWidth, screenHeight);
            var x = (int)MathF.Round(px.X);
            var y = (int)MathF.Round(px.Y);
            var w = (int)MathF.Round(px.X + px.W) - x;
            var h = (int)MathF.Round(px.Y + px.H) - y;
            if (w <= 0 || h <= 0) continue;
            if (camera.clearFlags == CameraClearFlags.SolidColor)
            {
                var c = camera.Background;
                Write("rect", x, y, w, h, c.R, c.G, c.B, c.A);
            }

            if (camera.cullingMask == 0) continue;
            Write("scissor", x, y, w, h);
            var (scale, offsetX, offsetY) = camera.CanvasOnScreen(screenWidth, screenHeight);
            Objects(order, new Letterbox(scale, MathF.Floor(offsetX), MathF.Floor(offsetY)));
            Write("unscissor");
        }
    }

    private void Objects(IReadOnlyList<SceneObject> order, Letterbox box)
    {
        foreach (var obj in order)
        {
            if (obj.Color.A == 0) continue;
            var world = obj.WorldPlacement;
            var px = world.Scale * box.Scale;
            if (MathF.Abs(px.X) < 1e-4f || MathF.Abs(px.Y) < 1e-4f) continue;
            if (obj.Text is { Value.Length: > 0 } text && text.Color.A > 0)
            {
                output.WriteLine($"# text {obj.Path} \"{text.Value.ReplaceLineEndings(" ")}\"");
            }

            if (obj.Sprite is not { } sprite || obj.Size.X <= 0 || obj.Size.Y <= 0) continue;
            // A view's first frame shows every sprite at its exact size (the renderer treats a first sight as settled).
            var (rw, rh) = RasterSizer.SpriteSize(obj.Size.X * MathF.Abs(px.X), obj.Size.Y * MathF.Abs(px.Y), settled: true);
            var fit = MathF.Min(1f, MaxTextureSide / (float)Math.Max(rw, rh));
            rw = RasterSizer.Exact(rw * fit);
            rh = RasterSizer.Exact(rh * fit);

            var at = box.ToScreen(world.Position);
            var rotation = -world.Rotation;
            var rect = obj.LocalRect;
            var a = new Vector2(rect.X, rect.Y) * px;
            var b = new Vector2(rect.X + rect.W, rect.Y + rect.H) * px;
            var min = Vector2.Min(a, b);
            var width = MathF.Abs(b.X - a.X);
            var height = MathF.Abs(b.Y - a.Y);
            if (rotation == 0f && MathF.Abs(width - rw) < 0.5f && MathF.Abs(height - rh) < 0.5f)
            {
                var corner = at + min;
                at += new Vector2(MathF.Round(corner.X), MathF.Round(corner.Y)) - corner;
                width = rw;
                height = rh;
            }

            Write("sprite", sprite.Path, rw, rh, at.X, at.Y, width, height, -min.X, -min.Y, rotation,
                px.X < 0 ? 1 : 0, px.Y < 0 ? 1 : 0, obj.Color.R, obj.Color.G, obj.Color.B, obj.Color.A);
        }
    }

    private void Write(string kind, params object[] fields)
    {
        line.Clear().Append(kind);
        foreach (var f in fields) line.Append('\t').Append(f is IFormattable n ? n.ToString(null, CultureInfo.InvariantCulture) : f.ToString());
        output.WriteLine(line.ToString());
    }
}

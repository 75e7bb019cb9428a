using System.Globalization;
using System.Numerics;
using Raylib_cs;

namespace Quartzveil.Bare;

/// <summary>
/// The walk, as the game's bench writes it (<c>quartzveil bench --views-out FILE</c>): a plain text file, one
/// drawing call a line, fields apart by tabs, <c>#</c> starting a comment.
/// <code>
/// window  W  H                 the window's size in pixels
/// sprites DIR                  the folder the sprite paths are in (relative: to this file's folder)
/// view    NAME                 a view of the walk; the lines up to the next view are what a frame of it draws
/// rect    X Y W H  R G B A     a filled rectangle
/// scissor X Y W H              clip to a rectangle; unscissor stops clipping
/// sprite  PATH RW RH  DX DY DW DH  OX OY  ROT  MX MY  R G B A
///         the SVG rasterised at RW × RH, drawn into the destination rectangle around origin (OX, OY) turned
///         by ROT degrees, mirrored where MX or MY is 1, tinted R G B A
/// </code>
/// </summary>
public sealed record ViewList(int Width, int Height, string SpritesDir, IReadOnlyList<BenchView> Views)
{
    public static ViewList Read(string path)
    {
        var lines = File.ReadAllLines(path);
        int width = 0, height = 0;
        string? sprites = null;
        var views = new List<BenchView>();
        string? name = null;
        var steps = new List<DrawStep>();
        for (var n = 0; n < lines.Length; n++)
        {
            var line = lines[n];
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var f = line.Split('\t');
            FormatException Bad(string why) => new($"{path}:{n + 1}: {why}: {line}");
            float F(int i) => i < f.Length && float.TryParse(f[i], NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : throw Bad($"field {i} is not a number");
            int I(int i) => (int)F(i);
            byte B(int i) => (byte)Math.Clamp(I(i), 0, 255);
            switch (f[0])
            {
                case "window":
                    width = I(1);
                    height = I(2);
                    break;
                case "sprites":
                    if (f.Length < 2) throw Bad("no folder");
                    sprites = Path.GetFullPath(f[1], Path.GetDirectoryName(Path.GetFullPath(path))!);
                    break;
                case "view":
                    if (name is not null) views.Add(new BenchView(name, steps));
                    name = f.Length > 1 ? f[1] : throw Bad("no name");
                    steps = [];
                    break;
                case "rect":
                    steps.Add(new DrawStep(DrawKind.Rect, null, 0, 0, new Rectangle(F(1), F(2), F(3), F(4)), Vector2.Zero, 0, false, false, new Color(B(5), B(6), B(7), B(8))));
                    break;
                case "scissor":
                    steps.Add(new DrawStep(DrawKind.Scissor, null, 0, 0, new Rectangle(F(1), F(2), F(3), F(4)), Vector2.Zero, 0, false, false, default));
                    break;
                case "unscissor":
                    steps.Add(new DrawStep(DrawKind.Unscissor, null, 0, 0, default, Vector2.Zero, 0, false, false, default));
                    break;
                case "sprite":
                    if (f.Length < 17) throw Bad("a sprite takes 16 fields");
                    steps.Add(new DrawStep(DrawKind.Sprite, f[1], I(2), I(3), new Rectangle(F(4), F(5), F(6), F(7)), new Vector2(F(8), F(9)), F(10),
                        I(11) != 0, I(12) != 0, new Color(B(13), B(14), B(15), B(16))));
                    break;
                default:
                    throw Bad("unknown line");
            }

            if (name is null && f[0] is "rect" or "scissor" or "unscissor" or "sprite") throw Bad("a drawing call before the first view");
        }

        if (name is not null) views.Add(new BenchView(name, steps));
        if (width <= 0 || height <= 0) throw new FormatException($"{path}: no window size");
        if (sprites is null) throw new FormatException($"{path}: no sprites folder");
        if (views.Count == 0) throw new FormatException($"{path}: no views");
        return new ViewList(width, height, sprites, views);
    }
}

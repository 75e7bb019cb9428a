using SkiaSharp;

namespace Quartzveil.Desktop;

/// <summary>
/// An SVG's element tree drawn onto a recording canvas. One paint serves every shape, set afresh for each;
/// paths, dash effects, fonts and layer paints live only as long as the call that records them.
/// </summary>
internal sealed class SvgDrawing : IDisposable
{
    /// <summary>What any drawn element may say about how it is painted; its groups pass most of it down.</summary>
    private static readonly HashSet<string> Presentation =
    [
        "id", "fill", "fill-opacity", "fill-rule", "stroke", "stroke-opacity", "stroke-width", "stroke-linecap", "stroke-linejoin",
        "stroke-dasharray", "opacity", "transform", "clip-path", "font-family", "font-weight", "font-size", "text-anchor",
    ];

    /// <summary>The elements drawn, each with the attributes of its own it may have besides <see cref="Presentation"/>.</summary>
    private static readonly Dictionary<string, HashSet<string>> Elements = new(StringComparer.Ordinal)
    {
        ["svg"] = ["width", "height", "viewBox", "version"],
        ["g"] = [],
        ["defs"] = [],
        ["clipPath"] = [],
        ["rect"] = ["x", "y", "width", "height", "rx", "ry"],
        ["circle"] = ["cx", "cy", "r"],
        ["ellipse"] = ["cx", "cy", "rx", "ry"],
        ["line"] = ["x1", "y1", "x2", "y2"],
        ["polygon"] = ["points"],
        ["polyline"] = ["points"],
        ["path"] = ["d"],
        ["text"] = ["x", "y"],
    };

    private readonly SKCanvas canvas;
    private readonly Dictionary<string, SvgNode> clips;
    private readonly List<SvgProblem> problems;
    private readonly SKPaint paint = new() { IsAntialias = true };

    private SvgDrawing(SKCanvas canvas, Dictionary<string, SvgNode> clips, List<SvgProblem> problems) =>
        (this.canvas, this.clips, this.problems) = (canvas, clips, problems);

    public void Dispose() => paint.Dispose();

    /// <summary>The picture of <paramref name="root"/>, its bounds the svg's width and height; null when it has no size.</summary>
    public static SKPicture? Record(SvgNode root, List<SvgProblem> problems)
    {
        SKRect? viewBox;
        float width, height;
        try
        {
            viewBox = root["viewBox"] is { } box && SvgValues.Numbers(box) is { Length: 4 } n && n[2] > 0 && n[3] > 0
                ? new SKRect(n[0], n[1], n[0] + n[2], n[1] + n[3])
                : root["viewBox"] is null ? null : throw new FormatException($"viewBox \"{SvgValues.Quote(root["viewBox"]!)}\" is not four numbers with a width and a height");
            width = root["width"] is { } w ? SvgValues.Size(w) : viewBox?.Width ?? 0;
            height = root["height"] is { } h ? SvgValues.Size(h) : viewBox?.Height ?? 0;
        }
        catch (FormatException e)
        {
            problems.Add(new(root.Line, $"<svg> {e.Message}"));
            return null;
        }

        if (width <= 0 || height <= 0)
        {
            problems.Add(new(null, "has no size (width and height, or a viewBox)"));
            return null;
        }

        using var recorder = new SKPictureRecorder();
        var canvas = recorder.BeginRecording(new SKRect(0, 0, width, height));
        if (viewBox is { } v)
        {
            // preserveAspectRatio's default: the box scaled whole into the viewport, and centred in it.
            var scale = MathF.Min(width / v.Width, height / v.Height);
            canvas.Translate((width - v.Width * scale) / 2f, (height - v.Height * scale) / 2f);
            canvas.Scale(scale);
            canvas.Translate(-v.Left, -v.Top);
        }

        using (var drawing = new SvgDrawing(canvas, [], problems))
        {
            drawing.Collect(root);
            drawing.Draw(root, SvgStyle.Initial);
        }

        return recorder.EndRecording();
    }

    /// <summary>Every clipPath by its id, wherever it stands, its parts checked once here.</summary>
    private void Collect(SvgNode node)
    {
        foreach (var child in node.Children)
        {
            if (child.Name == "clipPath")
            {
                Known(child);
                if (child["id"] is { } id) clips[id] = child;
                foreach (var part in child.Children)
                {
                    if (part.Name is "rect" or "circle" or "ellipse" or "polygon" or "path") Known(part);
                    else problems.Add(new(part.Line, $"<{part.Name}> inside a <clipPath> is not drawn here: a clip is made of shapes"));
                }
            }
            else
            {
                Collect(child);
            }
        }
    }

    private void Draw(SvgNode node, SvgStyle inherited)
    {
        if (!Known(node) || node.Name is "clipPath") return;
        if (node.Name == "defs")
        {
            foreach (var child in node.Children.Where(c => c.Name != "clipPath")) problems.Add(new(child.Line, $"<{child.Name}> inside <defs> is not drawn here: only a <clipPath> may be defined"));
            return;
        }

        var saved = canvas.Save();
        try
        {
            var style = Style(node, inherited);
            var opacity = node["opacity"] is { } o ? SvgValues.Opacity(o) : 1f;
            if (node["transform"] is { } transform)
            {
                var matrix = SvgValues.Transform(transform);
                canvas.Concat(in matrix);
            }

            if (node["clip-path"] is { } clip) Clip(clip);
            var group = node.Name is "svg" or "g";
            // One paint takes the opacity in its colour; a group, or a fill under a stroke, is composited whole.
            if (opacity < 1f && (group || (style.Fills && style.Strokes && node.Name != "line")))
            {
                using var layer = new SKPaint { Color = SKColors.White.WithAlpha(Alpha(opacity)) };
                canvas.SaveLayer(layer);
                opacity = 1f;
            }

            if (group)
            {
                foreach (var child in node.Children) Draw(child, style);
            }
            else if (node.Name == "text")
            {
                Text(node, style, opacity);
            }
            else
            {
                Shape(node, style, opacity);
            }
        }
        catch (FormatException e)
        {
            problems.Add(new(node.Line, $"<{node.Name}> {e.Message}"));
        }
        finally
        {
            canvas.RestoreToCount(saved);
        }
    }

    /// <summary>True when the element is one drawn here; every attribute it has that is not drawn is a problem.</summary>
    private bool Known(SvgNode node)
    {
        if (!Elements.TryGetValue(node.Name, out var own))
        {
            problems.Add(new(node.Line, $"<{SvgValues.Quote(node.Name)}> is not an element drawn here"));
            return false;
        }

        foreach (var name in node.Attributes.Keys.Where(a => !Presentation.Contains(a) && !own.Contains(a)))
            problems.Add(new(node.Line, $"<{node.Name}> {SvgValues.Quote(name)} is not an attribute drawn here"));
        return true;
    }

    private SvgStyle Style(SvgNode node, SvgStyle style)
    {
        foreach (var (name, value) in node.Attributes)
        {
            try
            {
                style = name switch
                {
                    "fill" => style with { Fill = SvgValues.Paint(value) },
                    "fill-opacity" => style with { FillOpacity = SvgValues.Opacity(value) },
                    "fill-rule" => style with { FillRule = SvgValues.FillRule(value) },
                    "stroke" => style with { Stroke = SvgValues.Paint(value) },
                    "stroke-opacity" => style with { StrokeOpacity = SvgValues.Opacity(value) },
                    "stroke-width" => style with { StrokeWidth = SvgValues.Size(value) },
                    "stroke-linecap" => style with { Cap = SvgValues.Cap(value) },
                    "stroke-linejoin" => style with { Join = SvgValues.Join(value) },
                    "stroke-dasharray" => style with { Dashes = SvgValues.Dashes(value) },
                    "font-family" => style with { FontFamily = value },
                    "font-weight" => style with { Bold = SvgValues.Bold(value) },
                    "font-size" => style with { FontSize = SvgValues.Size(value) },
                    "text-anchor" => style with { Anchor = SvgValues.Anchor(value) },
                    _ => style,
                };
            }
            catch (FormatException e)
            {
                problems.Add(new(node.Line, $"<{node.Name}> {name}: {e.Message}"));
            }
        }

        return style;
    }

    private void Clip(string reference)
    {
        var id = SvgValues.Reference(reference);
        if (!clips.TryGetValue(id, out var clip)) throw new FormatException($"clip-path names \"#{SvgValues.Quote(id)}\", which is no <clipPath> of this file");
        using var builder = new SKPathBuilder();
        foreach (var part in clip.Children)
        {
            using var outline = Outline(part, SvgStyle.Initial.FillRule);
            var matrix = part["transform"] is { } transform ? SvgValues.Transform(transform) : SKMatrix.Identity;
            builder.AddPath(outline, in matrix);
        }

        using var area = builder.Detach();
        canvas.ClipPath(area, SKClipOperation.Intersect, antialias: true);
    }

    private void Shape(SvgNode node, SvgStyle style, float opacity)
    {
        var fills = style.Fills && node.Name != "line";
        if (!fills && !style.Strokes) return;
        using var path = node.Name is "polygon" or "polyline" or "path" ? Outline(node, style.FillRule) : null;
        if (fills)
        {
            Fill(style, opacity);
            Outline(node, path);
        }

        if (style.Strokes)
        {
            using var dashes = Stroke(style, opacity);
            Outline(node, path);
            paint.PathEffect = null;
        }
    }

    /// <summary>The shape drawn with the paint as it is set: the simple ones as Skia's own, the rest as their path.</summary>
    private void Outline(SvgNode node, SKPath? path)
    {
        switch (node.Name)
        {
            case "rect":
                var (box, rx, ry) = Rect(node);
                if (box.Width <= 0 || box.Height <= 0) return;
                if (rx > 0 && ry > 0) canvas.DrawRoundRect(box, rx, ry, paint);
                else canvas.DrawRect(box, paint);
                break;
            case "circle":
                if (Number(node, "r") is var r and > 0) canvas.DrawCircle(Number(node, "cx"), Number(node, "cy"), r, paint);
                break;
            case "ellipse":
                if (Ellipse(node) is { Width: > 0, Height: > 0 } oval) canvas.DrawOval(oval, paint);
                break;
            case "line":
                canvas.DrawLine(Number(node, "x1"), Number(node, "y1"), Number(node, "x2"), Number(node, "y2"), paint);
                break;
            default:
                canvas.DrawPath(path!, paint);
                break;
        }
    }

    /// <summary>The shape as a path (a clip's part, or a shape drawn as one).</summary>
    private static SKPath Outline(SvgNode node, SKPathFillType rule)
    {
        if (node.Name == "path")
        {
            var d = node["d"] ?? "";
            var parsed = SKPath.ParseSvgPathData(d) ?? throw new FormatException($"d \"{SvgValues.Quote(d)}\" is not path data");
            parsed.FillType = rule;
            return parsed;
        }

        using var path = new SKPathBuilder { FillType = rule };
        switch (node.Name)
        {
            case "rect":
                var (box, rx, ry) = Rect(node);
                if (rx > 0 && ry > 0) path.AddRoundRect(box, rx, ry);
                else path.AddRect(box);
                break;
            case "circle":
                path.AddCircle(Number(node, "cx"), Number(node, "cy"), Number(node, "r"));
                break;
            case "ellipse":
                path.AddOval(Ellipse(node));
                break;
            case "polygon" or "polyline":
                path.AddPoly(Points(node), close: node.Name == "polygon");
                break;
        }

        return path.Detach();
    }

    private static (SKRect Box, float Rx, float Ry) Rect(SvgNode node)
    {
        var box = SKRect.Create(Number(node, "x"), Number(node, "y"), Size(node, "width"), Size(node, "height"));
        var rx = node["rx"] is { } x ? SvgValues.Size(x) : (float?)null;
        var ry = node["ry"] is { } y ? SvgValues.Size(y) : (float?)null;
        // One radius given stands for both; neither may pass half the side it rounds.
        return (box, MathF.Min(rx ?? ry ?? 0, box.Width / 2f), MathF.Min(ry ?? rx ?? 0, box.Height / 2f));
    }

    private static SKRect Ellipse(SvgNode node)
    {
        var (cx, cy, rx, ry) = (Number(node, "cx"), Number(node, "cy"), Size(node, "rx"), Size(node, "ry"));
        return new SKRect(cx - rx, cy - ry, cx + rx, cy + ry);
    }

    private static SKPoint[] Points(SvgNode node)
    {
        var n = SvgValues.Numbers(node["points"] ?? "");
        if (n.Length % 2 != 0) throw new FormatException("points holds an odd count of numbers");
        var points = new SKPoint[n.Length / 2];
        for (var i = 0; i < points.Length; i++) points[i] = new SKPoint(n[2 * i], n[2 * i + 1]);
        return points;
    }

    /// <summary>A text's words on its baseline at y, anchored at x.</summary>
    private void Text(SvgNode node, SvgStyle style, float opacity)
    {
        if (node.Children.Any(c => c.Name != "tspan" || c.Attributes.Count > 0 || c.Children.Count > 0))
            throw new FormatException("holds elements, which are not drawn here: a text is one run of words (a bare tspan at most)");
        var words = Collapsed(node.Text);
        if (words.Length == 0 || style.FontSize <= 0 || (!style.Fills && !style.Strokes)) return;
        var (x, y) = (Number(node, "x"), Number(node, "y"));
        var typeface = SvgTypefaces.For(style.FontFamily, style.Bold, words);
        using var font = new SKFont(typeface, style.FontSize)
        {
            Edging = SKFontEdging.Antialias,
            Subpixel = true,
            // A picture's words are drawn at the picture's scale, not at their size in it: a font's hints for that
            // size (the shipped one has them) would round its advances, and scaled up the letters stand unevenly.
            Hinting = SKFontHinting.None,
            LinearMetrics = true,
            // A bold asked of a face that has one weight only (the game's font without its bold file) is thickened.
            Embolden = style.Bold && typeface.FontWeight < (int)SKFontStyleWeight.SemiBold,
        };
        if (style.Fills)
        {
            Fill(style, opacity);
            canvas.DrawText(words, x, y, style.Anchor, font, paint);
        }

        if (style.Strokes)
        {
            using var dashes = Stroke(style, opacity);
            canvas.DrawText(words, x, y, style.Anchor, font, paint);
            paint.PathEffect = null;
        }
    }

    /// <summary>SVG's default white space: line breaks and tabs become spaces, runs of spaces one, none at either end.</summary>
    private static string Collapsed(string text)
    {
        var words = text.Split([' ', '\t', '\n', '\r'], StringSplitOptions.RemoveEmptyEntries);
        return string.Join(' ', words);
    }

    private void Fill(SvgStyle style, float opacity)
    {
        paint.Style = SKPaintStyle.Fill;
        paint.Color = style.Fill!.Value.WithAlpha(Alpha(style.FillOpacity * opacity));
    }

    /// <returns>The dash effect the paint holds until the stroke is drawn, for the caller to dispose.</returns>
    private SKPathEffect? Stroke(SvgStyle style, float opacity)
    {
        paint.Style = SKPaintStyle.Stroke;
        paint.Color = style.Stroke!.Value.WithAlpha(Alpha(style.StrokeOpacity * opacity));
        paint.StrokeWidth = style.StrokeWidth;
        paint.StrokeCap = style.Cap;
        paint.StrokeJoin = style.Join;
        paint.StrokeMiter = 4f;
        var dashes = style.Dashes is { } d ? SKPathEffect.CreateDash(d, 0f) : null;
        paint.PathEffect = dashes;
        return dashes;
    }

    private static byte Alpha(float opacity) => (byte)MathF.Round(Math.Clamp(opacity, 0f, 1f) * 255f);

    private static float Number(SvgNode node, string attribute) => node[attribute] is { } value ? SvgValues.Number(value) : 0f;

    private static float Size(SvgNode node, string attribute) => node[attribute] is { } value ? SvgValues.Size(value) : 0f;
}

using System.Globalization;
using System.Text;

namespace Quartzveil.Desktop;

/// <summary>
/// Moves <c>opacity</c> into <c>fill-opacity</c> or <c>stroke-opacity</c> wherever that draws the same pixels.
/// Skia draws an element with opacity into a layer of its own and blends the layer back, which costs a
/// surface-sized pass per element; a faded paint costs nothing extra. The two agree exactly when the element
/// paints one thing: a shape with a fill or a stroke, not both (where a stroke crosses its fill, the layer lets
/// the fill through the stroke once, two faded paints let it through twice), and with no filter, mask, clip or
/// marker drawn in the same layer. A group's opacity moves down the same way when it holds a single such shape.
/// Everything else keeps its opacity. Only the changed attributes are rewritten, so a second run finds nothing.
/// </summary>
internal static class OpacityFold
{
    private static readonly HashSet<string> Shapes = ["rect", "circle", "ellipse", "line", "polyline", "polygon", "path"];

    // Elements whose content is drawn elsewhere (through a reference) or not at all: what they inherit there is unknown here.
    private static readonly HashSet<string> Templates = ["defs", "symbol", "clipPath", "mask", "pattern", "marker", "linearGradient", "radialGradient", "filter"];

    // Drawn inside the element's layer, before the opacity applies.
    private static readonly string[] Effects = ["filter", "mask", "clip-path", "mix-blend-mode"];
    private static readonly string[] Markers = ["marker", "marker-start", "marker-mid", "marker-end"];

    /// <exception cref="FormatException">The file is not well-formed enough to edit safely.</exception>
    public static OpacityFoldResult Apply(string text)
    {
        var markup = SvgMarkup.Parse(text);
        var folded = new List<OpacityFinding>();
        var reasons = new Dictionary<SvgElement, string>();
        var edits = new List<(int Start, int End, string Text)>();

        // A stylesheet can paint any element, and a <use> draws a copy that inherits from where it is used.
        var blocker = markup.Elements.FirstOrDefault(e => e.Name is "style" or "use");
        if (blocker is null)
        {
            foreach (var shape in markup.Elements.Where(e => Shapes.Contains(e.Name)))
            {
                if (Fold(markup, shape, reasons) is { } fold)
                {
                    edits.AddRange(fold.Edits);
                    folded.AddRange(fold.Findings);
                }
            }
        }

        var left = new List<OpacityFinding>();
        foreach (var element in markup.Elements)
        {
            if (OwnOpacity(element) is not { } opacity || reasons.GetValueOrDefault(element) == Consumed) continue;
            var why = blocker is not null ? $"the file has a <{blocker.Name}>, which may paint it from elsewhere"
                : reasons.GetValueOrDefault(element) ?? Unfoldable(element) ?? "not folded";
            left.Add(new OpacityFinding(markup.LineOf(opacity.Offset), Describe(element), why));
        }

        return new OpacityFoldResult(ApplyEdits(text, edits), folded, left);
    }

    /// <summary>
    /// The fold undone: every shape it could have faded (one that paints a fill or a stroke, not both, with
    /// nothing drawn in its layer but itself) takes its paint's opacity, its own or inherited, back as an
    /// <c>opacity</c> of its own, and paints at full strength. Drawn side by side with the file it came from, it
    /// shows whether the faded paints really draw what layers would: the fold's promise, checked on art whose
    /// original is long gone. A shape that paints both is left as it is, even with the two faded alike: that is
    /// how an artist fades a panel that keeps its outline, not something the fold writes. Returns the file's
    /// text as it is when it holds nothing of the kind.
    /// </summary>
    /// <exception cref="FormatException">The file is not well-formed enough to edit safely.</exception>
    public static (string Text, int Unfolded) Unfold(string text)
    {
        var markup = SvgMarkup.Parse(text);
        if (markup.Elements.Any(e => e.Name is "style" or "use")) return (text, 0);
        var edits = new List<(int Start, int End, string Text)>();
        var unfolded = 0;
        foreach (var shape in markup.Elements.Where(e => Shapes.Contains(e.Name)))
        {
            // A shape that keeps an opacity of its own is one the fold left: its layer is drawn as it is.
            if (OwnOpacity(shape) is not null || Unfoldable(shape) is not null) continue;
            if (DrawnPaint(shape, out var both) is not { } paint || both is not null) continue;
            if (Number(Computed(shape, paint) ?? "1") is not { } value || value >= 1) continue;

            edits.AddRange(Rewrite(markup, shape, paint, "opacity", Format(value)));
            // The paint it inherits would fade it a second time, inside the layer.
            if (shape.Parent is { } parent && Computed(parent, paint) is { } inherited && Number(inherited) != 1)
            {
                var at = shape.Attributes.Count > 0 ? shape.Attributes[^1].End : shape.NameEnd;
                edits.Add((at, at, $" {paint}=\"1\""));
            }

            unfolded++;
        }

        return (ApplyEdits(text, edits), unfolded);
    }

    private const string Consumed = "";

    private sealed record FoldPlan(List<(int Start, int End, string Text)> Edits, List<OpacityFinding> Findings);

    /// <summary>The edits that fold the opacities over <paramref name="shape"/>, or null with the reasons noted.</summary>
    private static FoldPlan? Fold(SvgMarkup markup, SvgElement shape, Dictionary<SvgElement, string> reasons)
    {
        // The shape and the groups above it that hold nothing else: their layers all hold only this shape's pixels.
        var chain = new List<SvgElement> { shape };
        for (var g = shape.Parent; g is { Name: "g", Children.Count: 1, HasText: false } && !HasEffect(g); g = g.Parent) chain.Add(g);
        var faded = chain.Where(e => OwnOpacity(e) is not null).ToList();
        if (faded.Count == 0) return null;

        var why = Unfoldable(shape);
        if (why is null)
        {
            foreach (var e in faded)
            {
                if (Number(OwnOpacity(e)!.Value.Value) is null) why = $"opacity \"{OwnOpacity(e)!.Value.Value}\" is not a number";
            }
        }

        var paint = why is null ? DrawnPaint(shape, out why) : null;
        double? inherited = 1;
        if (why is null && paint is not null)
        {
            var value = Computed(shape, paint);
            inherited = value is null ? 1 : Number(value);
            if (inherited is null) why = $"{paint} \"{value}\" is not a number";
        }

        if (why is not null)
        {
            foreach (var e in faded)
            {
                reasons.TryAdd(e, e == shape ? why : $"its only child {Describe(shape)} cannot take it: {why}");
            }

            return null;
        }

        var total = faded.Aggregate(inherited!.Value, (product, e) => product * Number(OwnOpacity(e)!.Value.Value)!.Value);
        var result = Format(total);
        var plan = new FoldPlan([], []);
        foreach (var e in faded)
        {
            reasons[e] = Consumed;
            var note = paint is null ? "dropped: the shape draws nothing" : $"folded into {Describe(shape)}'s {paint}=\"{result}\"";
            plan.Findings.Add(new OpacityFinding(markup.LineOf(OwnOpacity(e)!.Value.Offset), Describe(e), note));
        }

        foreach (var e in faded.Where(e => e != shape)) plan.Edits.AddRange(Rewrite(markup, e, "opacity", null, null));
        plan.Edits.AddRange(Rewrite(markup, shape, "opacity", paint, paint is null ? null : result));
        return plan;
    }

    /// <summary>Why the element's own opacity cannot become a paint's, or null when it can.</summary>
    private static string? Unfoldable(SvgElement e)
    {
        if (e.Ancestors().FirstOrDefault(a => Templates.Contains(a.Name)) is { } template) return $"it is drawn through <{template.Name}>";
        if (e.Name is "text" or "tspan" or "textPath") return "a text: its glyphs may overlap, and fade once each through a paint";
        if (e.Name == "g")
        {
            return e.Children.Count switch
            {
                0 => "an empty group",
                _ when HasEffect(e) => "a group with a filter, mask, clip or blend: they apply before the opacity",
                1 => $"its only child {Describe(e.Children[0])} is not a single shape",
                var n => $"a group of {n} elements: they would fade each on its own and show through each other",
            };
        }

        if (!Shapes.Contains(e.Name)) return $"<{e.Name}> is not a shape";
        if (e.Children.Count > 0 || e.HasText) return "a shape with content (animation, title) of its own";
        if (HasEffect(e)) return "a filter, mask, clip or blend applies before the opacity";
        if (Markers.Any(m => !IsNone(Computed(e, m) ?? "none"))) return "its markers are drawn in the same layer";
        return null;
    }

    /// <summary>The paint's opacity property the fold writes, null when the shape paints nothing.</summary>
    private static string? DrawnPaint(SvgElement shape, out string? why)
    {
        why = null;
        // A line has no inside to fill.
        var fill = shape.Name != "line" && !IsNone(Computed(shape, "fill") ?? "black");
        var stroke = !IsNone(Computed(shape, "stroke") ?? "none") && !IsZeroLength(Computed(shape, "stroke-width") ?? "1");
        if (fill && stroke) why = "fill and stroke both drawn: the layer shows the fill through the stroke once, two faded paints twice";
        return fill ? "fill-opacity" : stroke ? "stroke-opacity" : null;
    }

    private static bool HasEffect(SvgElement e) => Effects.Any(p => Specified(e, p) is { } v && !IsNone(v) && v != "normal");

    /// <summary>The element's opacity, from its style when that states one (it wins), else its attribute; with where it is written.</summary>
    private static (int Offset, string Value)? OwnOpacity(SvgElement e)
    {
        if (e.Attribute("style") is { } style && StyleDeclaration.Parse(style.Value)?.LastOrDefault(d => d.Name == "opacity") is { } declared)
            return (style.Start, declared.Value);
        return e.Attribute("opacity") is { } a ? (a.Start, a.Value.Trim()) : null;
    }

    /// <summary>A property as the element states it: its style first, then its attribute.</summary>
    private static string? Specified(SvgElement e, string property)
    {
        if (e.Attribute("style") is { } style && StyleDeclaration.Parse(style.Value)?.LastOrDefault(d => d.Name == property) is { } declared)
            return declared.Value;
        return e.Attribute(property)?.Value.Trim();
    }

    /// <summary>An inherited property's value: the element's own, else the nearest ancestor's; null for the initial value.</summary>
    private static string? Computed(SvgElement e, string property)
    {
        for (SvgElement? x = e; x is not null; x = x.Parent)
        {
            if (Specified(x, property) is { } v && v != "inherit") return v;
        }

        return null;
    }

    /// <summary>
    /// The edits that remove the element's <paramref name="from"/> property (its opacity, for the fold) and, given
    /// a <paramref name="paint"/> (the property that takes its place), set that one to <paramref name="value"/>.
    /// </summary>
    private static IEnumerable<(int Start, int End, string Text)> Rewrite(SvgMarkup markup, SvgElement e, string from, string? paint, string? value)
    {
        var text = markup.Text;
        var moved = e.Attribute(from);
        var style = e.Attribute("style");
        var declarations = style is null ? null : StyleDeclaration.Parse(style.Value);
        var styleHasMoved = declarations?.Any(d => d.Name == from) == true;
        // Where the new property goes: where the element already states it, else where the moved one was.
        var inStyle = paint is not null && (declarations?.Any(d => d.Name == paint) == true
            || (e.Attribute(paint) is null && styleHasMoved));

        if (declarations is not null && (styleHasMoved || inStyle))
        {
            var segments = new List<string>();
            var placed = !inStyle;
            foreach (var d in declarations)
            {
                if (d.Name == from)
                {
                    if (!placed && !declarations.Any(x => x.Name == paint))
                    {
                        segments.Add(d.Renamed(paint!, value!));
                        placed = true;
                    }
                }
                else if (d.Name == paint && inStyle)
                {
                    // The last one is the one that counts; earlier repeats go.
                    if (d == declarations.Last(x => x.Name == paint)) segments.Add(d.WithValue(value!));
                    placed = true;
                }
                else
                {
                    segments.Add(d.Segment);
                }
            }

            var rewritten = string.Join(";", segments);
            // A first declaration that went takes no space with it into the front of the attribute.
            if (style!.Value.Length == style.Value.TrimStart().Length) rewritten = rewritten.TrimStart();
            yield return string.IsNullOrWhiteSpace(rewritten.Replace(";", "", StringComparison.Ordinal))
                ? Removal(text, style)
                : (style.ValueStart, style.ValueEnd, Escape(rewritten, text[style.ValueStart - 1]));
        }

        if (paint is not null && !inStyle && e.Attribute(paint) is { } existing)
        {
            yield return (existing.ValueStart, existing.ValueEnd, value!);
            if (moved is not null) yield return Removal(text, moved);
        }
        else if (paint is not null && !inStyle)
        {
            // Written where the moved property stood, so the tag reads as before with one word changed.
            if (moved is not null) yield return (moved.Start, moved.ValueStart - 1, paint + "=");
            if (moved is not null) yield return (moved.ValueStart, moved.ValueEnd, value!);
            else yield return (e.Attributes.Count > 0 ? e.Attributes[^1].End : e.NameEnd, e.Attributes.Count > 0 ? e.Attributes[^1].End : e.NameEnd, $" {paint}=\"{value}\"");
        }
        else if (moved is not null)
        {
            yield return Removal(text, moved);
        }
    }

    /// <summary>An attribute's removal, with the white space before it.</summary>
    private static (int Start, int End, string Text) Removal(string text, SvgAttribute a)
    {
        var start = a.Start;
        while (start > 0 && char.IsWhiteSpace(text[start - 1])) start--;
        return (start, a.End, "");
    }

    private static string ApplyEdits(string text, List<(int Start, int End, string Text)> edits)
    {
        if (edits.Count == 0) return text;
        edits.Sort((a, b) => a.Start != b.Start ? a.Start.CompareTo(b.Start) : a.End.CompareTo(b.End));
        var s = new StringBuilder(text.Length);
        var at = 0;
        foreach (var (start, end, replacement) in edits)
        {
            // Two edits of one span would mean the plan is wrong: better no file than a garbled one.
            if (start < at) throw new InvalidOperationException($"overlapping edits at line {SvgMarkup.Parse(text).LineOf(start)}");
            s.Append(text, at, start - at).Append(replacement);
            at = end;
        }

        return s.Append(text, at, text.Length - at).ToString();
    }

    private static string Escape(string value, char quote) =>
        value.Replace("&", "&amp;", StringComparison.Ordinal).Replace("<", "&lt;", StringComparison.Ordinal)
            .Replace(quote.ToString(), quote == '"' ? "&quot;" : "&apos;", StringComparison.Ordinal);

    private static string Describe(SvgElement e) =>
        e.Attribute("id") is { } id ? $"<{e.Name} id=\"{id.Value}\">" : $"<{e.Name}>";

    private static bool IsNone(string value) => value.Trim().Equals("none", StringComparison.OrdinalIgnoreCase);

    private static bool IsZeroLength(string value)
    {
        var digits = value.Trim().TrimEnd('%', 'p', 'x', 'e', 'm', 'c', 'i', 'n', 't', 'r');
        return double.TryParse(digits, NumberStyles.Float, CultureInfo.InvariantCulture, out var n) && n == 0;
    }

    /// <summary>An opacity value, a number or a percentage, clamped to 0…1 as it is drawn; null when it is neither.</summary>
    private static double? Number(string value)
    {
        value = value.Trim();
        var percent = value.EndsWith('%');
        if (!double.TryParse(percent ? value[..^1] : value, NumberStyles.Float, CultureInfo.InvariantCulture, out var n) || !double.IsFinite(n)) return null;
        return Math.Clamp(percent ? n / 100 : n, 0, 1);
    }

    // Four places are far finer than the 1/255 a channel can show.
    private static string Format(double value) => Math.Round(value, 4).ToString("0.####", CultureInfo.InvariantCulture);
}

namespace Quartzveil.Desktop;

/// <summary>
/// One "name: value" of a <c>style</c> attribute, kept with the text it was written as, so the attribute can be
/// put back together with only the changed declarations rewritten.
/// </summary>
internal sealed record StyleDeclaration(string Name, string Value, string Segment)
{
    /// <summary>
    /// The segments between semicolons, in order: joined with ';' they give the attribute back exactly. Null when
    /// the style holds quotes, which may hide a semicolon (a font name, a data address): such a style is left alone.
    /// </summary>
    public static List<StyleDeclaration>? Parse(string style)
    {
        if (style.Contains('"') || style.Contains('\'') || style.Contains("/*", StringComparison.Ordinal)) return null;
        var declarations = new List<StyleDeclaration>();
        foreach (var segment in style.Split(';'))
        {
            var colon = segment.IndexOf(':');
            var name = colon < 0 ? "" : segment[..colon].Trim().ToLowerInvariant();
            var value = colon < 0 ? "" : segment[(colon + 1)..].Trim();
            if (value.EndsWith("!important", StringComparison.OrdinalIgnoreCase)) value = value[..^"!important".Length].TrimEnd();
            declarations.Add(new StyleDeclaration(name, value, segment));
        }

        return declarations;
    }

    /// <summary>The same declaration with another value, its name and spacing as written.</summary>
    public string WithValue(string value)
    {
        var colon = Segment.IndexOf(':');
        var after = Segment[(colon + 1)..];
        var lead = after[..(after.Length - after.TrimStart().Length)];
        var trail = after[after.TrimEnd().Length..];
        var important = after.Trim().EndsWith("!important", StringComparison.OrdinalIgnoreCase) ? " !important" : "";
        return Segment[..(colon + 1)] + lead + value + important + trail;
    }

    /// <summary>Another declaration written where this one was, in its spacing.</summary>
    public string Renamed(string name, string value)
    {
        var colon = Segment.IndexOf(':');
        var before = Segment[..colon];
        var lead = before[..(before.Length - before.TrimStart().Length)];
        var trail = before[before.TrimEnd().Length..];
        return (this with { Segment = lead + name + trail + Segment[colon..] }).WithValue(value);
    }
}

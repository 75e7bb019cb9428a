namespace Quartzveil.Desktop;

/// <summary>An element of an SVG file as written: its start tag's attributes and offsets, its parent and children.</summary>
internal sealed class SvgElement
{
    public required string Name { get; init; }

    /// <summary>Offset of the start tag's '&lt;'.</summary>
    public required int Start { get; init; }

    public SvgElement? Parent { get; init; }

    /// <summary>Offset just past the tag name: where an attribute goes in a tag that has none.</summary>
    public required int NameEnd { get; init; }

    public List<SvgElement> Children { get; } = [];

    public List<SvgAttribute> Attributes { get; } = [];

    /// <summary>Character data other than white space directly inside (a text's glyphs, say).</summary>
    public bool HasText { get; set; }

    /// <summary>That character data with where each run starts: text with its entities resolved, CDATA as written.</summary>
    public List<(int Offset, string Text)> Content { get; } = [];

    public SvgAttribute? Attribute(string name) => Attributes.LastOrDefault(a => a.Name == name);

    public IEnumerable<SvgElement> Ancestors()
    {
        for (var e = Parent; e is not null; e = e.Parent) yield return e;
    }
}

namespace Quartzveil.Desktop;

/// <summary>One element of an SVG as read: its name, attributes and children, and the line it starts on.</summary>
internal sealed class SvgNode(string name, int line)
{
    public string Name => name;

    public int Line => line;

    public Dictionary<string, string> Attributes { get; } = new(StringComparer.Ordinal);

    public List<SvgNode> Children { get; } = [];

    /// <summary>The character data directly inside it, as written (a text's words).</summary>
    public string Text { get; set; } = "";

    public string? this[string attribute] => Attributes.GetValueOrDefault(attribute);
}

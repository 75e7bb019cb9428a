using System.Xml;
using SkiaSharp;

namespace Quartzveil.Desktop;

/// <summary>
/// Draws the SVG the art is written in straight into a native picture: the few elements and attributes the
/// room's files use, read with a plain XML reader, drawn with Skia objects that are each disposed as soon as
/// they are recorded. A parse leaves nothing for the finalizer: wrappers left to it were what made the
/// collector's young pauses long while a view's sprites were drawn. Anything beyond what is drawn here is a
/// problem at its line, so that art never draws silently wrong.
/// </summary>
internal static class SvgPainter
{
    public const string Namespace = "http://www.w3.org/2000/svg";

    /// <summary>The drawing of an SVG's text, or null with every reason it is refused.</summary>
    public static SKPicture? Paint(string text, List<SvgProblem> problems)
    {
        var before = problems.Count;
        if (Read(text, problems) is not { } root) return null;
        if (problems.Count > before) return null;
        var picture = SvgDrawing.Record(root, problems);
        if (problems.Count == before) return picture;
        picture?.Dispose();
        return null;
    }

    /// <summary>The element tree, or null when the text is no XML with an svg at its root.</summary>
    internal static SvgNode? Read(string text, List<SvgProblem> problems)
    {
        var settings = new XmlReaderSettings
        {
            DtdProcessing = DtdProcessing.Prohibit,
            XmlResolver = null,
            IgnoreComments = true,
            IgnoreProcessingInstructions = false,
            // The text is what was read, within the sprite file limit; with no document type nothing expands it.
            MaxCharactersInDocument = Math.Max(1, text.Length),
        };
        using var reader = XmlReader.Create(new StringReader(text), settings);
        var lines = (IXmlLineInfo)reader;
        try
        {
            return Tree(reader, lines, problems);
        }
        catch (XmlException e)
        {
            // Where the reader stopped, when the exception does not say (a document type says nothing).
            var line = e.LineNumber > 0 ? e.LineNumber : lines.LineNumber;
            problems.Add(new(line > 0 ? line : null, "does not read as XML: " + e.Message));
            return null;
        }
    }

    private static SvgNode? Tree(XmlReader reader, IXmlLineInfo lines, List<SvgProblem> problems)
    {
        SvgNode? root = null;
        var open = new Stack<SvgNode>();
        SvgNode? words = null;
        while (reader.Read())
        {
            switch (reader.NodeType)
            {
                case XmlNodeType.Element:
                    var node = Element(reader, lines.LineNumber, problems);
                    if (open.TryPeek(out var parent)) parent.Children.Add(node);
                    else root = node;
                    if (reader.IsEmptyElement) break;
                    open.Push(node);
                    if (node.Name == "text") words ??= node;
                    break;
                case XmlNodeType.EndElement:
                    if (open.Pop() == words) words = null;
                    break;
                case XmlNodeType.Text or XmlNodeType.CDATA or XmlNodeType.Whitespace or XmlNodeType.SignificantWhitespace:
                    // Only a text has words to draw, a tspan's among them in the order written; white space elsewhere is layout.
                    if (words is not null) words.Text += reader.Value;
                    break;
                case XmlNodeType.ProcessingInstruction or XmlNodeType.DocumentType or XmlNodeType.EntityReference:
                    problems.Add(new(lines.LineNumber, $"holds {reader.NodeType} \"{SvgValues.Quote(reader.Name)}\", which is not drawn here"));
                    break;
            }
        }

        if (root is null || root.Name != "svg")
        {
            problems.Add(new(root?.Line, "does not load as an SVG: its root is not an <svg> element"));
            return null;
        }

        return root;
    }

    /// <summary>An element with its attributes; one of another namespace than SVG's keeps its prefixed name, and is refused where it is drawn.</summary>
    private static SvgNode Element(XmlReader reader, int line, List<SvgProblem> problems)
    {
        var name = reader.NamespaceURI is Namespace or "" ? reader.LocalName : reader.Name;
        var node = new SvgNode(name, line);
        if (reader.MoveToFirstAttribute())
        {
            do
            {
                if (reader.Prefix == "xmlns" || reader.Name == "xmlns") continue;
                if (!node.Attributes.TryAdd(reader.Name, reader.Value)) problems.Add(new(line, $"<{name}> gives {reader.Name} twice"));
            }
            while (reader.MoveToNextAttribute());
            reader.MoveToElement();
        }

        return node;
    }
}

/*
 * Scans SVG text with a hand-written reader that keeps character offsets, then lists what the
 * drawing could load. Parse indexes the line starts and runs one forward pass: Read picks a branch
 * by the characters at each '<', while a stack of open elements supplies parents and checks
 * nesting. The pass fills Elements and Declarations, and markup it cannot follow ends it with a
 * FormatException that names a line. References then walks those finished lists, sending attribute
 * values and stylesheet text through Css and Urls, which append to one shared list.
 * SvgScreen.Check runs both steps and refuses a file by what they yield.
 */
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Quartzveil.Desktop;

/// <summary>
/// The tags of an SVG file with their offsets in the text. An XML parser would lose those, and an edit made
/// through one would re-serialise the whole file; this reads only as much XML as art files are made of.
/// </summary>
internal sealed class SvgMarkup
{
    /// <summary>
    /// Offset at which each line begins, ascending, as LineOf's binary search requires. It starts
    /// with 0, so the search has an entry at or before any offset in the text.
    /// </summary>
    private readonly List<int> lineStarts = [0];

    private SvgMarkup(string text)
    {
        Text = text;
        for (var i = 0; i < text.Length; i++)
        {
            // "\r\n" counts as one break, since only '\n' is looked for. "ab\ncd" gives the starts
            // 0 and 3.
            if (text[i] == '\n') lineStarts.Add(i + 1);
        }
    }

    /// <summary>
    /// The offsets held by elements, attributes, content and declarations index into this string,
    /// so they stop being right for a copy once an edit has changed its length before them.
    /// </summary>
    public string Text { get; }

    /// <summary>Every element, in document order.</summary>
    public List<SvgElement> Elements { get; } = [];

    /// <summary>The processing instructions and declarations (a DOCTYPE), as written, with their offsets.</summary>
    public List<(int Offset, string Text)> Declarations { get; } = [];

    /// <exception cref="FormatException">The text is not well-formed enough to edit safely.</exception>
    public static SvgMarkup Parse(string text)
    {
        var markup = new SvgMarkup(text);
        // Runs after the constructor has indexed the lines, because Broken needs LineOf to word
        // its message.
        markup.Read();
        return markup;
    }

    /// <summary>The 1-based line of an offset.</summary>
    public int LineOf(int offset)
    {
        var i = lineStarts.BinarySearch(offset);
        return (i >= 0 ? i : ~i - 1) + 1;
    }

    /// <summary>
    /// Matches &lt;!DOCTYPE svg&gt; but not one with a public or system identifier or a bracketed
    /// subset. Case matters, so a lower-case doctype is reported as well.
    /// </summary>
    private static readonly Regex BareDoctype = new(@"^<!DOCTYPE\s+[^\s>\[]+\s*>$", RegexOptions.CultureInvariant);
    /// <summary>
    /// The white space or '?' demanded after "xml" keeps &lt;?xml-stylesheet …?&gt; from passing as
    /// the XML declaration.
    /// </summary>
    private static readonly Regex XmlDeclaration = new(@"^<\?xml[\s?]", RegexOptions.CultureInvariant);
    private static readonly Regex UrlFunction = new(@"url\(", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant);
    private static readonly Regex Import = new(@"@import\b", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant);
    private static readonly HashSet<string> Animations = ["set", "animate", "animateColor", "animateMotion", "animateTransform"];

    /// <summary>
    /// Every place the file names something to draw from, in document order: each href whatever its prefix, each
    /// url(…) in an attribute, a style or a stylesheet, each @import, each address an animation sets; and what
    /// could name one where this reading does not look (a document type with more than its name, which may
    /// declare entities, defaults and outside files; a processing instruction; an xml:base; a CSS escape, which
    /// can spell "url" without those letters), with the reason in <see cref="SvgReference.Hidden"/>.
    /// </summary>
    public List<SvgReference> References()
    {
        var found = new List<SvgReference>();
        foreach (var (offset, text) in Declarations)
        {
            if (text.StartsWith("<?", StringComparison.Ordinal) && !XmlDeclaration.IsMatch(text))
                found.Add(new(LineOf(offset), "a processing instruction", text, Hidden: "another reader may fetch what it names (a stylesheet, say)"));
            else if (text.StartsWith("<!", StringComparison.Ordinal) && !BareDoctype.IsMatch(text))
                found.Add(new(LineOf(offset), "a document type", text, Hidden: "one with more than its name may bring in outside files and declare entities and defaults this check does not see; <!DOCTYPE svg> or none is all art needs"));
        }

        foreach (var e in Elements)
        {
            foreach (var a in e.Attributes)
            {
                var where = $"<{e.Name}> {a.Name}";
                var line = LineOf(a.Start);
                // The local name catches both href and xlink:href. IsHref is set here alone, and
                // SvgScreen accepts a data: picture only from a reference that has it.
                if (LocalName(a.Name) == "href") found.Add(new(line, where, a.Value, e.Name) { IsHref = true });
                else if (a.Name == "xml:base") found.Add(new(line, where, a.Value, e.Name, Hidden: "it changes what every other address in the file points at"));
                // A style is always read as CSS; another attribute is only when it holds a
                // backslash, so that the escape is reported. The rest still go through Urls,
                // because attributes such as fill or filter can hold a url() too.
                if (a.Name == "style") Css(a.Value, LineOf(a.ValueStart), $"<{e.Name}> style", e.Name, found);
                else if (a.Value.Contains('\\')) Css(a.Value, LineOf(a.ValueStart), where, e.Name, found);
                else Urls(a.Value, LineOf(a.ValueStart), where, e.Name, found);
            }

            if (e.Name == "style")
            {
                foreach (var (offset, text) in e.Content) Css(text, LineOf(offset), "<style>", e.Name, found);
            }

            // Dropping the prefix turns xlink:href into "href" and xml:base into "base", the
            // spellings Animated tests for.
            if (Animations.Contains(e.Name) && e.Attribute("attributeName") is { } animated) Animated(e, LocalName(animated.Value.Trim()), found);
        }

        return found;
    }

    /// <summary>The values an animation gives an href or a style, which it may set to an address.</summary>
    private void Animated(SvgElement e, string property, List<SvgReference> found)
    {
        if (property is not ("href" or "style" or "base")) return;
        foreach (var name in (string[])["from", "to", "by", "values"])
        {
            if (e.Attribute(name) is not { } a) continue;
            var line = LineOf(a.Start);
            var where = $"<{e.Name} attributeName=\"{property}\"> {name}";
            if (property == "base") found.Add(new(line, where, a.Value, e.Name, Hidden: "it changes what every other address in the file points at"));
            else if (property == "style") Css(a.Value, line, where, e.Name, found);
            else
            {
                // Only "values" is a list: "#a;#b" gives two references, while a semicolon in
                // from, to or by stays part of the one address. IsHref stays false, so SvgScreen
                // refuses a data: address set this way.
                foreach (var value in name == "values" ? a.Value.Split(';') : [a.Value]) found.Add(new(line, where, value.Trim(), e.Name));
            }
        }
    }

    /// <summary>What a stylesheet or a style attribute names: its url()s and @imports, and any escape that could hide one.</summary>
    private static void Css(string css, int line, string where, string element, List<SvgReference> found)
    {
        // Only the first escape is reported; one Hidden reference is enough for SvgScreen to
        // refuse the file.
        var escape = css.IndexOf('\\');
        if (escape >= 0) found.Add(new(line + Lines(css, escape), $"a CSS escape in {where}", Around(css, escape), element, Hidden: "an escape can spell an address this check cannot read; write the property plainly"));
        foreach (Match m in Import.Matches(css))
        {
            var end = css.IndexOf(';', m.Index);
            found.Add(new(line + Lines(css, m.Index), $"an @import in {where}", css[(m.Index + m.Length)..(end < 0 ? css.Length : end)].Trim(), element));
        }

        Urls(css, line, where, element, found);
    }

    /// <summary>Each url(…) of a value, its quotes and spaces taken off as CSS does.</summary>
    private static void Urls(string value, int line, string where, string element, List<SvgReference> found)
    {
        foreach (Match m in UrlFunction.Matches(value))
        {
            // Starts just past the '('. Both url( "#a" ) and url( #a ) come out as #a.
            var i = m.Index + m.Length;
            while (i < value.Length && char.IsWhiteSpace(value[i])) i++;
            string target;
            if (i < value.Length && value[i] is '"' or '\'')
            {
                // Only the same kind of quote closes the address. If it is missing, the rest of
                // the value becomes the target, so an unfinished url() is still reported.
                var close = value.IndexOf(value[i], i + 1);
                target = value[(i + 1)..(close < 0 ? value.Length : close)];
            }
            else
            {
                var close = value.IndexOf(')', i);
                target = value[i..(close < 0 ? value.Length : close)].TrimEnd();
            }

            found.Add(new(line + Lines(value, m.Index), $"a url() in {where}", target, element));
        }
    }

    /// <summary>
    /// Line breaks before the position, to be added to the line the text starts on; zero while
    /// still on that first line.
    /// </summary>
    private static int Lines(string text, int end) => text.AsSpan(0, end).Count('\n');

    /// <summary>
    /// Up to 20 characters either side, clamped to the text so that an escape near an end does not
    /// throw.
    /// </summary>
    private static string Around(string text, int at) => text[Math.Max(0, at - 20)..Math.Min(text.Length, at + 20)];

    private void Read()
    {
        // Elements whose end tag is still to come, innermost on top. Text and new children belong
        // to the top one.
        var open = new Stack<SvgElement>();
        var i = 0;
        while (i < Text.Length)
        {
            if (Text[i] != '<')
            {
                var next = Text.IndexOf('<', i);
                if (next < 0) next = Text.Length;
                // Text outside the root and runs of white space are skipped. A comment or child
                // tag ends a run, so one element may gather several Content entries.
                if (open.Count > 0 && !string.IsNullOrWhiteSpace(Text[i..next]))
                {
                    open.Peek().HasText = true;
                    open.Peek().Content.Add((i, Unescape(Text[i..next])));
                }

                i = next;
            }
            else if (At(i, "<!--"))
            {
                i = After(i, "-->");
            }
            else if (At(i, "<![CDATA["))
            {
                var end = After(i, "]]>");
                // An empty section adds nothing. One holding only white space does count as text,
                // unlike a plain run.
                if (open.Count > 0 && end - i > "<![CDATA[]]>".Length)
                {
                    open.Peek().HasText = true;
                    open.Peek().Content.Add((i + "<![CDATA[".Length, Text[(i + "<![CDATA[".Length)..(end - "]]>".Length)]));
                }

                i = end;
            }
            else if (At(i, "<?"))
            {
                var end = After(i, "?>");
                Declarations.Add((i, Text[i..end]));
                i = end;
            }
            else if (At(i, "<!"))
            {
                // Reached only after the comment and CDATA tests above, which begin with the same
                // "<!" and would otherwise be taken for declarations.
                var end = AfterDeclaration(i);
                Declarations.Add((i, Text[i..end]));
                i = end;
            }
            else if (At(i, "</"))
            {
                var (name, end) = ReadName(i + 2);
                var close = Text.IndexOf('>', end);
                if (close < 0) throw Broken(i, "an end tag that does not close");
                if (open.Count == 0) throw Broken(i, $"</{name}> closes nothing open");
                // The prefix is dropped from the end tag because SvgElement.Name was stored
                // without one.
                if (open.Peek().Name != LocalName(name)) throw Broken(i, $"</{name}> while <{open.Peek().Name}> is still open");
                open.Pop();
                i = close + 1;
            }
            else
            {
                i = ReadStartTag(i, open);
            }
        }

        // The innermost open element is the one named, at the line of its start tag.
        if (open.Count > 0) throw Broken(open.Peek().Start, $"<{open.Peek().Name}> is never closed");
    }

    /// <summary>
    /// Reads one tag from its '&lt;' and returns the offset just past its '&gt;'. The element is
    /// listed before its attributes are read, which puts parents ahead of their children in
    /// Elements.
    /// </summary>
    private int ReadStartTag(int start, Stack<SvgElement> open)
    {
        var (name, i) = ReadName(start + 1);
        if (name.Length == 0) throw Broken(start, "a '<' that starts no tag");
        var element = new SvgElement { Name = LocalName(name), Start = start, NameEnd = i, Parent = open.Count > 0 ? open.Peek() : null };
        element.Parent?.Children.Add(element);
        Elements.Add(element);
        while (true)
        {
            while (i < Text.Length && char.IsWhiteSpace(Text[i])) i++;
            if (i >= Text.Length) throw Broken(start, $"<{name}> does not close");
            if (Text[i] == '>' || At(i, "/>"))
            {
                // A self-closing tag is never pushed: it has no content, and no end tag will come
                // to pop it.
                if (Text[i] == '>') open.Push(element);
                return Text[i] == '>' ? i + 1 : i + 2;
            }

            var (attribute, afterName) = ReadName(i);
            if (attribute.Length == 0) throw Broken(i, $"a stray '{Text[i]}' in <{name}>");
            var j = afterName;
            while (j < Text.Length && char.IsWhiteSpace(Text[j])) j++;
            if (j >= Text.Length || Text[j] != '=') throw Broken(i, $"the attribute {attribute} has no value");
            j++;
            while (j < Text.Length && char.IsWhiteSpace(Text[j])) j++;
            if (j >= Text.Length || (Text[j] != '"' && Text[j] != '\'')) throw Broken(i, $"the attribute {attribute} is not quoted");
            var quote = Text[j];
            // The search runs to the matching quote, so a value may hold '>' or the other kind of
            // quote without ending the tag.
            var close = Text.IndexOf(quote, j + 1);
            if (close < 0) throw Broken(i, $"the attribute {attribute} is never closed");
            // For <g id="a"> at offset 0 this stores Start 3, End 9, ValueStart 7 and ValueEnd 8.
            // A repeated attribute is kept too, and References looks at each copy.
            element.Attributes.Add(new SvgAttribute(attribute, Text[(j + 1)..close], i, close + 1, j + 1, close));
            i = close + 1;
        }
    }

    /// <summary>
    /// Stops at white space, a delimiter or the end of the text, so &lt;g/&gt; reads as "g". An
    /// empty name means none starts here, which ReadStartTag turns into an error.
    /// </summary>
    private (string Name, int End) ReadName(int i)
    {
        var start = i;
        while (i < Text.Length && !char.IsWhiteSpace(Text[i]) && Text[i] is not ('>' or '/' or '=' or '<' or '"' or '\'')) i++;
        return (Text[start..i], i);
    }

    /// <summary>
    /// With no colon IndexOf gives -1, and the slice from 0 keeps the whole name.
    /// </summary>
    private static string LocalName(string name) => name[(name.IndexOf(':') + 1)..];

    private bool At(int i, string s) => string.CompareOrdinal(Text, i, s, 0, s.Length) == 0;

    private int After(int i, string end)
    {
        // Searching from i + 2 skips the opener's first two characters, so in "<?>" the '?' cannot
        // serve as both start and end.
        var at = Text.IndexOf(end, i + 2, StringComparison.Ordinal);
        if (at < 0) throw Broken(i, $"nothing ends it with {end}");
        return at + end.Length;
    }

    // A DOCTYPE may carry an internal subset in brackets, with '>' inside it.
    private int AfterDeclaration(int i)
    {
        var depth = 0;
        for (var j = i + 2; j < Text.Length; j++)
        {
            // A '>' counts only outside brackets: in <!DOCTYPE svg [<!ENTITY a "b">]> the first
            // one is at depth 1 and is passed over.
            if (Text[j] == '[') depth++;
            else if (Text[j] == ']') depth--;
            else if (Text[j] == '>' && depth <= 0) return j + 1;
        }

        throw Broken(i, "a declaration that does not close");
    }

    private FormatException Broken(int offset, string what) => new($"line {LineOf(offset)}: {what}");

    /// <summary>
    /// Resolves each reference once, left to right, without rereading its output: "&amp;amp;lt;"
    /// becomes "&amp;lt;", not "&lt;".
    /// </summary>
    public static string Unescape(string raw)
    {
        if (!raw.Contains('&')) return raw;
        var s = new StringBuilder(raw.Length);
        for (var i = 0; i < raw.Length; i++)
        {
            var end = raw[i] == '&' ? raw.IndexOf(';', i) : -1;
            if (end < 0)
            {
                s.Append(raw[i]);
                continue;
            }

            var entity = raw[(i + 1)..end];
            string? text = entity switch
            {
                "amp" => "&",
                "lt" => "<",
                "gt" => ">",
                "quot" => "\"",
                "apos" => "'",
                _ when entity.StartsWith("#x", StringComparison.Ordinal) && int.TryParse(entity[2..], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var h) => Character(h),
                _ when entity.StartsWith('#') && int.TryParse(entity[1..], NumberStyles.None, CultureInfo.InvariantCulture, out var d) => Character(d),
                _ => null,
            };
            // An unknown name, a bad number or a stray '&' keeps its ampersand, and the scan
            // resumes at the next character, so a real reference before the same semicolon is
            // still found.
            if (text is null)
            {
                s.Append(raw[i]);
                continue;
            }

            s.Append(text);
            // Moves to the semicolon; the loop's own step then passes it.
            i = end;
        }

        return s.ToString();
    }

    // A reference to no character is kept as written rather than thrown over.
    private static string? Character(int code) =>
        code is > 0 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF) ? char.ConvertFromUtf32(code) : null;
}

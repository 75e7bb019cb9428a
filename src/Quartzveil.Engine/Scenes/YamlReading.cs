using System.Buffers;
using System.Globalization;
using System.Text.Unicode;
using YamlDotNet.Core;
using YamlDotNet.Core.Events;

namespace Quartzveil.Engine.Scenes;

/// <summary>
/// Reads a scene file into the line-keeping tree. The tree is built from the parser's events by hand, not
/// through YamlDotNet's document model, so every hostile shape stops at a limit with its own line: deep
/// nesting never recurses, an alias is shared instead of copied and its weight is counted, and a key, a
/// list entry or a second document that the loader could not use is an error rather than a surprise later.
/// </summary>
internal static class YamlReading
{
    /// <summary>Lists and mappings inside one another; the room needs about twenty.</summary>
    public const int MaxDepth = 64;

    /// <summary>Values that aliases may add to a file, counted as if every alias were written out.</summary>
    public const int MaxAliasValues = 100_000;

    /// <summary>Parses a file's bytes; every mistake found is thrown together, each with its line.</summary>
    public static YNode Parse(byte[] bytes, string file)
    {
        var text = Decode(bytes, file);
        var reader = new Reader(file);
        return reader.Read(text);
    }

    /// <summary>Strict UTF-8: a Latin-1 file would otherwise load with its accented letters replaced.</summary>
    private static string Decode(byte[] bytes, string file)
    {
        var span = bytes.AsSpan();
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) span = span[3..];
        var chars = new char[span.Length];
        var status = Utf8.ToUtf16(span, chars, out var read, out var written, replaceInvalidSequences: false);
        if (status == OperationStatus.Done) return new string(chars, 0, written);
        var line = span[..read].Count((byte)'\n') + 1;
        throw new SceneLoadException([new SceneError(file, line, "",
            $"the file is not valid UTF-8 text (byte 0x{span[read]:X2} at offset {read + (bytes.Length - span.Length)}); save it as UTF-8")]);
    }

    private sealed class Reader(string file)
    {
        private readonly List<SceneError> errors = [];
        private readonly Dictionary<string, Anchored> anchors = new(StringComparer.Ordinal);
        private readonly Stack<Open> open = new();
        private long aliasValues;

        /// <summary>The finished top-level node of the document.</summary>
        private YNode? document;

        public YNode Read(string text)
        {
            var parser = new Parser(new StringReader(text));
            var documents = 0;
            try
            {
                while (parser.MoveNext())
                {
                    var e = parser.Current!;
                    switch (e)
                    {
                        case DocumentStart:
                            if (++documents > 1)
                            {
                                // A second document would be dropped without a word; one scene is one document.
                                Fail(e.Start, "a scene file holds one YAML document; this '---' starts a second one");
                            }

                            break;
                        case SequenceStart s:
                            Push(new Open { Line = Line(s.Start), Anchor = AnchorOf(s), IsMap = false, Flow = s.Style == SequenceStyle.Flow }, s.Start);
                            break;
                        case MappingStart m:
                            Push(new Open { Line = Line(m.Start), Anchor = AnchorOf(m), IsMap = true, Flow = m.Style == MappingStyle.Flow }, m.Start);
                            break;
                        case SequenceEnd or MappingEnd:
                            var done = open.Pop();
                            YNode node = done.IsMap ? new YMap(done.Line, done.Entries) : new YSeq(done.Line, done.Items);
                            Remember(done.Anchor, node, done.Weight);
                            Add(node, done.Weight, done.Line);
                            break;
                        case Scalar sc:
                            var isNull = sc.Style == ScalarStyle.Plain && sc.Value is "" or "~" or "null" or "Null" or "NULL";
                            var scalar = new YScalar(Line(sc.Start), isNull ? null : sc.Value);
                            Remember(AnchorOf(sc), scalar, 1);
                            Add(scalar, 1, scalar.Line);
                            break;
                        case AnchorAlias alias:
                            Alias(alias);
                            break;
                    }
                }
            }
            catch (Stop)
            {
            }
            catch (YamlException e) when (TabIndented(text, Line(e.Start)) is { } tabLine)
            {
                // The parser tells a tab where the value before it began; the author needs the tab's own line.
                errors.Add(new SceneError(file, tabLine, "", "YAML: a tab in the indentation; indent with spaces"));
            }
            catch (YamlException e)
            {
                errors.Add(new SceneError(file, Line(e.Start), "", "YAML: " + (e.InnerException?.Message ?? e.Message)));
            }
            catch (InvalidOperationException)
            {
                // The parser gives up this way on an unclosed '[' or '{' that runs into the next key.
                var unclosed = open.FirstOrDefault(o => o.Flow);
                var line = unclosed?.Line ?? Line(parser.Current?.End ?? Mark.Empty);
                errors.Add(new SceneError(file, line, "", "YAML: a '[' or '{' opened here is never closed"));
            }

            if (errors.Count > 0) throw new SceneLoadException(errors);
            return document ?? new YMap(1, []);
        }

        /// <summary>The first line from <paramref name="from"/> on whose indentation holds a tab, within the few lines a parser error can lag behind.</summary>
        private static int? TabIndented(string text, int from)
        {
            var lines = text.Split('\n');
            for (var i = Math.Max(from, 1) - 1; i < Math.Min(lines.Length, from + 2); i++)
            {
                var indent = lines[i].AsSpan()[..(lines[i].Length - lines[i].TrimStart(" \t").Length)];
                if (indent.Contains('\t')) return i + 1;
            }

            return null;
        }

        private void Push(Open o, Mark start)
        {
            if (open.Count >= MaxDepth) Fail(start, $"lists and mappings nest more than {MaxDepth} deep");
            open.Push(o);
        }

        private static string? AnchorOf(NodeEvent e) => e.Anchor.IsEmpty ? null : e.Anchor.Value;

        private void Alias(AnchorAlias alias)
        {
            var name = alias.Value.Value;
            var line = Line(alias.Start);
            if (!anchors.TryGetValue(name, out var target))
            {
                errors.Add(new SceneError(file, line, "", open.Any(o => o.Anchor == name)
                    ? $"the alias *{name} stands inside the value it names, which would never end"
                    : $"unknown alias *{name} (no '&{name}' above it)"));
                Add(new YScalar(line, null), 1, line, told: true);
                return;
            }

            aliasValues += target.Weight;
            if (aliasValues > MaxAliasValues)
                Fail(alias.Start, $"aliases expand to more than {MaxAliasValues.ToString(CultureInfo.InvariantCulture)} values");

            // Shared, not copied: the tree is never changed in place, and the weight above bounds every walk over it.
            Add(target.Node, target.Weight, line);
        }

        private void Remember(string? anchor, YNode node, long weight)
        {
            if (anchor is not null) anchors[anchor] = new Anchored(node, weight);
        }

        /// <param name="told">The node stands in for a mistake already reported.</param>
        private void Add(YNode node, long weight, int line, bool told = false)
        {
            if (open.Count == 0)
            {
                document = node;
                return;
            }

            var parent = open.Peek();
            parent.Weight += weight;
            if (!parent.IsMap)
            {
                if (node is YScalar { IsNull: true } && !told) errors.Add(new SceneError(file, line, "", "an empty list entry ('~' or a bare '-'); remove it or give it a value"));
                parent.Items.Add(node);
                return;
            }

            if (parent.PendingKey is null)
            {
                parent.PendingKey = node;
                return;
            }

            var key = parent.PendingKey;
            parent.PendingKey = null;
            if (key is not YScalar k)
            {
                errors.Add(new SceneError(file, key.Line, "", "a key is a plain name, not a list or a mapping"));
                return;
            }

            if (k.IsNull)
            {
                errors.Add(new SceneError(file, k.Line, "", "a key is empty ('~'); give it a name"));
                return;
            }

            if (!parent.Keys.Add(k.Value!))
            {
                errors.Add(new SceneError(file, k.Line, "", $"the key '{k.Value}' appears twice in one mapping"));
                return;
            }

            parent.Entries.Add(KeyValuePair.Create(k, node));
        }

        private void Fail(Mark at, string message)
        {
            errors.Add(new SceneError(file, Line(at), "", message));
            throw new Stop();
        }

        private static int Line(Mark mark) => (int)Math.Min(mark.Line, int.MaxValue);
    }

    private sealed record Anchored(YNode Node, long Weight);

    /// <summary>A list or mapping whose end has not been read yet.</summary>
    private sealed class Open
    {
        public required int Line { get; init; }
        public required string? Anchor { get; init; }
        public required bool IsMap { get; init; }
        public required bool Flow { get; init; }
        public long Weight { get; set; } = 1;
        public List<YNode> Items { get; } = [];
        public List<KeyValuePair<YScalar, YNode>> Entries { get; } = [];
        public HashSet<string> Keys { get; } = new(StringComparer.Ordinal);
        public YNode? PendingKey { get; set; }
    }

    private sealed class Stop : Exception;
}

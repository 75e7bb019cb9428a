using System.Buffers;
using System.Globalization;
using System.Text;

namespace Quartzveil.Engine;

/// <summary>
/// Text from outside (a save's keys, a scene's names, a script's lines, a file's path) made safe to write as one
/// line of a log or a terminal. A newline in a key would otherwise start a forged "ERROR: …" line, and an escape
/// sequence would reach the terminal and redraw it. Control characters (C0, DEL, C1), the line and paragraph
/// separators, the bidirectional controls that reorder what a reader sees, and halves of UTF-16 pairs standing
/// alone are written as <c>\n</c>, <c>\r</c>, <c>\t</c> or <c>\u001B</c>; everything else, backslashes included,
/// is left as it is, so a Windows path reads as before.
/// </summary>
public static class Printable
{
    private static readonly SearchValues<char> Suspect = SearchValues.Create(
        "\u0000\u0001\u0002\u0003\u0004\u0005\u0006\u0007\u0008\u0009\u000A\u000B\u000C\u000D\u000E\u000F"
        + "\u0010\u0011\u0012\u0013\u0014\u0015\u0016\u0017\u0018\u0019\u001A\u001B\u001C\u001D\u001E\u001F\u007F"
        + "\u0080\u0081\u0082\u0083\u0084\u0085\u0086\u0087\u0088\u0089\u008A\u008B\u008C\u008D\u008E\u008F"
        + "\u0090\u0091\u0092\u0093\u0094\u0095\u0096\u0097\u0098\u0099\u009A\u009B\u009C\u009D\u009E\u009F"
        + "\u061C\u200E\u200F\u2028\u2029\u202A\u202B\u202C\u202D\u202E\u2066\u2067\u2068\u2069"
        + SurrogateRange());

    /// <summary>The text as one printable line; the same instance when there was nothing to escape.</summary>
    public static string Escape(string text)
    {
        var first = FirstUnsafe(text);
        if (first < 0) return text;

        var sb = new StringBuilder(text.Length + 16).Append(text, 0, first);
        for (var i = first; i < text.Length; i++)
        {
            var c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                sb.Append(c).Append(text[++i]);
                continue;
            }

            if (!Suspect.Contains(c))
            {
                sb.Append(c);
                continue;
            }

            sb.Append(c switch
            {
                '\n' => @"\n",
                '\r' => @"\r",
                '\t' => @"\t",
                _ => @"\u" + ((int)c).ToString("X4", CultureInfo.InvariantCulture),
            });
        }

        return sb.ToString();
    }

    /// <summary>
    /// A text of several lines (a failure's trace) kept readable: each line made printable, and every line after
    /// the first made to start with white space (a trace's own "   at" lines already do), so that nothing of a
    /// message from outside can stand at the start of a line of the log.
    /// </summary>
    public static string EscapeLines(string text) =>
        string.Join(Environment.NewLine, text.ReplaceLineEndings("\n").Split('\n')
            .Select((line, i) => i == 0 || line.StartsWith(' ') ? Escape(line) : "    " + Escape(line)));

    /// <summary>Where the first character that <see cref="Escape"/> would change stands, or -1.</summary>
    private static int FirstUnsafe(string text)
    {
        var from = 0;
        while (true)
        {
            var at = text.AsSpan(from).IndexOfAny(Suspect);
            if (at < 0) return -1;
            at += from;
            var c = text[at];
            // A whole pair is an ordinary character outside the first plane (an emoji, a rare kanji).
            if (!char.IsHighSurrogate(c) || at + 1 >= text.Length || !char.IsLowSurrogate(text[at + 1])) return at;
            from = at + 2;
        }
    }

    private static string SurrogateRange()
    {
        var chars = new char[0xE000 - 0xD800];
        for (var i = 0; i < chars.Length; i++) chars[i] = (char)(0xD800 + i);
        return new string(chars);
    }
}

using System.Text;
using System.Text.Unicode;
using System.Text.Json;

namespace Quartzveil.Engine;

/// <summary>
/// The save file: {"format": 2, "generation": N, "ints": {...}, "strings": {...}}. The generation grows
/// by one with every write, so that after a kill the newest complete copy can be told from the older
/// ones whatever their names. Files written before the format was numbered lack both numbers and still read.
/// </summary>
public static class SaveFormat
{
    public const int Version = 2;

    public const long LargestFile = FileLimits.Save;

    /// <summary>
    /// No run reaches it (a save a millisecond for thirty thousand years), and every generation below it can be
    /// followed by a newer one; a hand-edited 9223372036854775807 would otherwise be followed by a negative one.
    /// </summary>
    public const long LargestGeneration = 1_000_000_000_000_000;

    /// <summary>
    /// The generation of the save that follows one of <paramref name="generation"/>: one more, held at the largest the
    /// reader takes. Held there, the save and its backup share a generation, and start tells them apart by role as it
    /// does files from before the numbering (the temporary file newest, then the save, then the backup), which is the
    /// order the writer makes them in; a save one past the limit would be refused, and all later progress with it.
    /// </summary>
    public static long Next(long generation) => generation >= LargestGeneration ? LargestGeneration : Math.Max(generation, 0) + 1;

    /// <summary>
    /// The bytes of a save. Never a copy that <see cref="Read"/> would refuse: anything it would is an
    /// <see cref="UnwritableSaveException"/> saying why, and the copies on the disk stay as they are.
    /// </summary>
    public static byte[] Write(long generation, KeyValuePair<string, int>[] ints, KeyValuePair<string, string>[] strings)
    {
        if (generation is < 0 or > LargestGeneration) throw new UnwritableSaveException($"its generation {generation} is past the largest a save can have");
        if (Unwritable(ints, strings) is { } why) throw new UnwritableSaveException(why);

        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("format", Version);
            w.WriteNumber("generation", generation);
            w.WriteStartObject("ints");
            foreach (var (k, v) in ints) w.WriteNumber(k, v);
            w.WriteEndObject();
            w.WriteStartObject("strings");
            foreach (var (k, v) in strings) w.WriteString(k, v);
            w.WriteEndObject();
            w.WriteEndObject();
        }

        if (buffer.Length > LargestFile) throw new UnwritableSaveException($"it would be {buffer.Length} bytes, more than the {LargestFile} a save may have");
        return buffer.ToArray();
    }

    // What the reader refuses in the entries themselves, found before a byte is written.
    private static string? Unwritable(KeyValuePair<string, int>[] ints, KeyValuePair<string, string>[] strings)
    {
        var numbers = new HashSet<string>(ints.Length, StringComparer.Ordinal);
        foreach (var (k, _) in ints)
        {
            if (!IsWholeUnicode(k)) return $"the key \"{Printable.Escape(k)}\" is not valid Unicode text";
            if (!numbers.Add(k)) return $"the key \"{Printable.Escape(k)}\" would be written twice";
        }

        var texts = new HashSet<string>(strings.Length, StringComparer.Ordinal);
        foreach (var (k, v) in strings)
        {
            if (!IsWholeUnicode(k)) return $"the key \"{Printable.Escape(k)}\" is not valid Unicode text";
            if (!IsWholeUnicode(v)) return $"the text of \"{Printable.Escape(k)}\" is not valid Unicode text";
            if (!texts.Add(k)) return $"the key \"{Printable.Escape(k)}\" would be written twice";
            if (numbers.Contains(k)) return $"\"{Printable.Escape(k)}\" would be both a number and a text";
        }

        return null;
    }

    /// <summary>False when a half of a UTF-16 pair stands alone: such a text has no UTF-8 form, so no save can hold it.</summary>
    public static bool IsWholeUnicode(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            if (!char.IsSurrogate(text[i])) continue;
            if (!char.IsHighSurrogate(text[i]) || i + 1 >= text.Length || !char.IsLowSurrogate(text[i + 1])) return false;
            i++;
        }

        return true;
    }

    /// <returns>The contents, or null with <paramref name="problem"/> saying what is wrong.</returns>
    public static SaveContents? Read(byte[] bytes, out string problem)
    {
        problem = "";
        if (bytes.Length == 0)
        {
            problem = "it is empty";
            return null;
        }

        if (bytes.Length > LargestFile)
        {
            problem = $"it is {bytes.Length} bytes, far too big to be a save";
            return null;
        }

        // The JSON reader checks the bytes only when a text is taken out of them, and then throws what no
        // caller expects; a save edited in a Latin-1 editor is refused here instead, like any other bad copy.
        if (!Utf8.IsValid(bytes))
        {
            problem = "it is not UTF-8 text";
            return null;
        }

        // What some editors put before the text; the JSON reader would stop at it.
        var json = bytes.AsMemory(SafeFile.BomLength(bytes));
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 8 });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                problem = "it is not a JSON object";
                return null;
            }

            if (Duplicate(root) is { } twice)
            {
                problem = $"the key \"{twice}\" is written twice";
                return null;
            }

            var format = 1;
            long generation = 0;
            if (root.TryGetProperty("format", out var f) && !(f.TryGetInt32(out format) && format >= 1))
            {
                problem = "its format is not a number";
                return null;
            }

            if (format > Version)
            {
                problem = $"it was written by a newer version of the game (format {format})";
                return null;
            }

            if (root.TryGetProperty("generation", out var g) && !(g.TryGetInt64(out generation) && generation >= 0))
            {
                problem = "its generation is not a number";
                return null;
            }

            if (generation > LargestGeneration)
            {
                problem = $"its generation {generation} is past the largest a save can have";
                return null;
            }

            if (!root.TryGetProperty("ints", out var ints) || ints.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("strings", out var strings) || strings.ValueKind != JsonValueKind.Object)
            {
                problem = "it lacks \"ints\" or \"strings\"";
                return null;
            }

            var contents = new SaveContents { Generation = generation };
            foreach (var p in ints.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out var n))
                {
                    problem = $"\"{p.Name}\" is not a whole number";
                    return null;
                }

                contents.Ints[p.Name] = n;
            }

            foreach (var p in strings.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.String)
                {
                    problem = $"\"{p.Name}\" is not a text";
                    return null;
                }

                contents.Strings[p.Name] = p.Value.GetString()!;
            }

            // An entry may be an integer or a text, never both: the store keeps one kind per key.
            if (contents.Ints.Keys.FirstOrDefault(contents.Strings.ContainsKey) is { } both)
            {
                problem = $"\"{both}\" is both a number and a text";
                return null;
            }

            return contents;
        }
        catch (JsonException e)
        {
            problem = "it is not valid JSON (" + FirstLine(e.Message) + ")";
            return null;
        }
        catch (InvalidOperationException e)
        {
            // "\ud800" is valid JSON, and the reader throws this only when the text is taken out.
            problem = "a key or a text in it is not valid Unicode (" + FirstLine(e.Message) + ")";
            return null;
        }
        catch (Exception e)
        {
            // Whatever else the reader throws is a verdict on these bytes too: the next copy is tried, the start goes on.
            problem = "it cannot be read as a save (" + FirstLine(e.Message) + ")";
            return null;
        }
    }

    // JsonDocument keeps both copies of a repeated key; which one a reader would take is anyone's guess.
    // Its AllowDuplicateProperties = false refuses the same keys, but only as a JsonException, told as torn JSON.
    private static string? Duplicate(JsonElement obj)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in obj.EnumerateObject())
        {
            if (!seen.Add(p.Name)) return p.Name;
            if (p.Value.ValueKind == JsonValueKind.Object && Duplicate(p.Value) is { } inner) return inner;
        }

        return null;
    }

    private static string FirstLine(string s) => s.Split('\n')[0].Trim();
}

/// <summary>A save that would not read back: not written, and the message says why.</summary>
public sealed class UnwritableSaveException(string message) : Exception(message);

using System.Text;
using System.Text.Json;
using System.Text.Unicode;

namespace Quartzveil.Engine;

/// <summary>The content's settings.json: links, identifiers and hosts, as flat text values.</summary>
public sealed class ContentSettings
{
    /// <summary>The one setting that is not a text: the desktop's own ads, read by the ad options.</summary>
    public const string HouseAds = "houseAds";

    private readonly Dictionary<string, string> values = new(StringComparer.Ordinal);
    private readonly IReadOnlyDictionary<string, string>? overrides;

    /// <summary>Reads the file; one that does not parse leaves no values and says why in <see cref="Problem"/>, it never throws.</summary>
    /// <param name="overrides">Values that win over the file and the environment.</param>
    public ContentSettings(string? path = null, IReadOnlyDictionary<string, string>? overrides = null)
    {
        this.overrides = overrides;
        if (path is null || !Exists(path)) return;
        var bytes = Array.Empty<byte>();
        try
        {
            bytes = SafeFile.ReadAllBytes(path, FileLimits.ContentSettings);
            // What some editors put before the text; the JSON reader would stop at it.
            bytes = bytes[SafeFile.BomLength(bytes)..];
            if (NotUtf8(bytes) is { } line)
            {
                // The JSON reader would take it and throw only when the text is read out.
                Problem = new SceneError(path, line, "", "settings.json is not valid UTF-8 text; save it as UTF-8");
                return;
            }

            // "\ud800" is valid JSON, but no text: the reader would throw only when the value is taken out.
            if (NotUnicode(bytes) is { } half)
            {
                Problem = new SceneError(path, half, "", "settings.json has a \\u escape that is half of a UTF-16 pair alone; write the character itself");
                return;
            }

            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Problem = new SceneError(path, 1, "", "settings.json is one object of names and texts ({ \"name\": \"text\", ... })");
                return;
            }

            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind == JsonValueKind.String) values[p.Name] = p.Value.GetString()!;
            }

            // A number or a list where a text belongs would be dropped without a word, and the game would go on with
            // the built-in value (an empty app id, the default host); the house ads are the one setting with a shape.
            if (NotText(bytes) is ({ } name, var at))
            {
                Problem = new SceneError(path, at, "", $"the setting \"{name}\" is not a text; write it in double quotes");
            }
        }
        catch (JsonException e)
        {
            // A truncated or hand-broken file; its reader's message already names what it expected.
            values.Clear();
            Problem = new SceneError(path, (int)(e.LineNumber ?? 0) + 1, "", "settings.json does not parse: " + FirstSentence(e.Message));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Problem = new SceneError(path, 1, "", "settings.json cannot be read: " + e.Message);
        }
        catch (Exception e)
        {
            // Whatever else the reader throws is a problem with this file too, told at its line, never a crash of check or the start.
            values.Clear();
            Problem = new SceneError(path, 1, "", "settings.json cannot be read: " + FirstSentence(e.Message));
        }
    }

    /// <summary>Why the file could not be used; null when it was read (or there is none).</summary>
    public SceneError? Problem { get; }

    /// <summary>
    /// The setting: an override given to this instance, else an environment variable of its name
    /// (<see cref="SettingEnvironment"/>), else the file's.
    /// </summary>
    public string Get(string key, string fallback = "") =>
        overrides?.GetValueOrDefault(key) ?? SettingEnvironment.Value(key) ?? values.GetValueOrDefault(key, fallback);

    /// <summary>The first top-level setting whose value is not a text, and its line.</summary>
    private static (string? Name, int Line) NotText(byte[] bytes)
    {
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip });
        while (reader.Read())
        {
            if (reader.TokenType != JsonTokenType.PropertyName || reader.CurrentDepth != 1) continue;
            var name = reader.GetString()!;
            reader.Read();
            var start = (int)reader.TokenStartIndex;
            var text = reader.TokenType == JsonTokenType.String;
            reader.Skip();
            if (text || name == HouseAds) continue;
            return (name, bytes.AsSpan(0, start).Count((byte)'\n') + 1);
        }

        return (null, 0);
    }

    /// <summary>The line of the first name or text that is no whole Unicode text, or null when there is none.</summary>
    private static int? NotUnicode(byte[] bytes)
    {
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip });
        try
        {
            while (reader.Read())
            {
                if (reader.TokenType is not (JsonTokenType.PropertyName or JsonTokenType.String) || !reader.ValueIsEscaped) continue;
                try
                {
                    _ = reader.GetString();
                }
                catch (InvalidOperationException)
                {
                    return bytes.AsSpan(0, (int)reader.TokenStartIndex).Count((byte)'\n') + 1;
                }
            }
        }
        catch (JsonException)
        {
            // Told, with its line, when the whole file is parsed.
        }

        return null;
    }

    // A link is looked at too (and refused when read), whether or not what it points at exists.
    private static bool Exists(string path) => File.Exists(path) || SafeFile.IsLink(path);

    /// <summary>The line of the first byte that is not UTF-8, or null when all are.</summary>
    private static int? NotUtf8(byte[] bytes)
    {
        if (Utf8.IsValid(bytes)) return null;
        var chars = new char[bytes.Length];
        Utf8.ToUtf16(bytes, chars, out var read, out _, replaceInvalidSequences: false);
        return bytes.AsSpan(0, read).Count((byte)'\n') + 1;
    }

    // System.Text.Json appends "Path: $ | LineNumber: 3 | BytePositionInLine: 0." which the line already says.
    private static string FirstSentence(string message)
    {
        var cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        return cut > 0 ? message[..cut] : message;
    }
}

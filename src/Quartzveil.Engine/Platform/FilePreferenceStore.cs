using System.Text.Json;
using System.Text.Json.Nodes;

namespace Quartzveil.Engine;

/// <summary>
/// The preference store as one JSON file. A write never leaves a torn file behind: the entries go to
/// a temporary file that is flushed to disk and then renamed over the old one, after the old one has
/// been kept as the backup. A file that cannot be read back (torn, truncated, hand-edited into
/// something that is not a save) is set aside under a new name and the backup, or nothing, is used.
/// </summary>
public sealed class FilePreferenceStore : MemoryPreferenceStore
{
    private readonly Log log;

    public FilePreferenceStore(string path, Log log)
    {
        FilePath = path;
        this.log = log;
        Load();
    }

    public string FilePath { get; }

    public string BackupPath => FilePath + ".bak";

    public override void Flush()
    {
        if (!IsDirty) return;
        var dir = Path.GetDirectoryName(Path.GetFullPath(FilePath))!;
        Directory.CreateDirectory(dir);
        var temp = FilePath + ".tmp";
        var json = new JsonObject
        {
            ["ints"] = new JsonObject(ints.Select(kv => KeyValuePair.Create(kv.Key, (JsonNode?)kv.Value))),
            ["strings"] = new JsonObject(strings.Select(kv => KeyValuePair.Create(kv.Key, (JsonNode?)kv.Value))),
        };
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
            {
                json.WriteTo(writer);
            }

            stream.Flush(flushToDisk: true);
        }

        // Only a file that still reads back becomes the backup, so a good save is never pushed out by a bad one.
        if (File.Exists(FilePath) && TryRead(FilePath, out _, out _)) File.Copy(FilePath, BackupPath, overwrite: true);
        File.Move(temp, FilePath, overwrite: true);
        IsDirty = false;
    }

    private void Load()
    {
        if (!File.Exists(FilePath))
        {
            if (File.Exists(BackupPath)) LoadBackup($"The save {FilePath} is missing");
            return;
        }

        if (TryRead(FilePath, out var i, out var s))
        {
            Fill(i, s);
            return;
        }

        var aside = FilePath + ".broken-" + DateTime.UtcNow.ToString("yyyyMMddTHHmmssZ");
        try
        {
            File.Move(FilePath, aside, overwrite: true);
        }
        catch (IOException)
        {
        }

        LoadBackup($"The save {FilePath} could not be read and was set aside as {aside}");
    }

    private void LoadBackup(string reason)
    {
        if (File.Exists(BackupPath) && TryRead(BackupPath, out var i, out var s))
        {
            log.Warning(reason + "; the backup " + BackupPath + " is used.");
            Fill(i, s);
            IsDirty = true; // write the recovered entries back as the main file at the next flush
            return;
        }

        log.Warning(reason + "; no usable backup, starting with an empty save.");
    }

    private void Fill(Dictionary<string, int> i, Dictionary<string, string> s)
    {
        foreach (var (k, v) in i) ints[k] = v;
        foreach (var (k, v) in s) strings[k] = v;
    }

    private static bool TryRead(string path, out Dictionary<string, int> i, out Dictionary<string, string> s)
    {
        i = [];
        s = [];
        try
        {
            if (JsonNode.Parse(File.ReadAllText(path)) is not JsonObject root) return false;
            if (root["ints"] is not JsonObject intNode || root["strings"] is not JsonObject stringNode) return false;
            foreach (var (k, v) in intNode)
            {
                if (v is not JsonValue value || !value.TryGetValue(out int n)) return false;
                i[k] = n;
            }

            foreach (var (k, v) in stringNode)
            {
                if (v is not JsonValue value || !value.TryGetValue(out string? t)) return false;
                s[k] = t;
            }

            return true;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            return false;
        }
    }
}

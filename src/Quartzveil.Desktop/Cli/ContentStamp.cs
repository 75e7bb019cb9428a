using System.IO.Hashing;
using System.Text;
using Quartzveil.Engine;
using Quartzveil.Game;

namespace Quartzveil.Desktop;

/// <summary>
/// What the last passed check of the content was made on: the content folder byte for byte, this build of
/// the game (whose checks they passed) and the settings from outside it. A start that finds the same need not
/// check again; any change, however small, checks in full. Kept in the user's cache folder, one stamp for the
/// last content checked.
/// </summary>
internal sealed class ContentStamp
{
    internal const string FileName = "content-check.stamp";

    private static readonly byte[] Magic = "QVSTAMP1\n"u8.ToArray();

    // Far above the shipped content (some 6 MB); a folder bigger than this is checked every time rather than read whole.
    private const long LargestContent = 256L * 1024 * 1024;

    private readonly string? path;

    private ContentStamp(string? path, byte[]? key)
    {
        this.path = path;
        Key = key;
    }

    /// <summary>Null when the content could not be read whole as plain files: such a content is always checked.</summary>
    public byte[]? Key { get; }

    /// <param name="cacheFolder">The user's cache folder; null keeps no stamp.</param>
    public static ContentStamp For(GameLaunch launch, string? cacheFolder) =>
        new(cacheFolder is null ? null : Path.Combine(cacheFolder, FileName), cacheFolder is null ? null : KeyOf(launch.ContentDir, launch.SettingOverrides));

    /// <summary>True when the last check that passed was made on exactly this.</summary>
    public bool IsChecked
    {
        get
        {
            if (path is null || Key is null) return false;
            try
            {
                return SafeFile.ReadAllBytes(path, Magic.Length + Key.Length).AsSpan().SequenceEqual([.. Magic, .. Key]);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return false;
            }
        }
    }

    /// <summary>Remembers a passed check. A stamp that cannot be written only means the next start checks again.</summary>
    public void RecordPassed()
    {
        if (path is null || Key is null) return;
        try
        {
            SafeFile.WriteReplacing(path, [.. Magic, .. Key]);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    /// <summary>
    /// A hash of every file under the content folder (its path, length and bytes, in a fixed order), of the game's
    /// own code that checks it, and of the settings that reach it from outside. Null when a file or folder is a
    /// link or cannot be read as a plain file: the full check is what tells of those.
    /// </summary>
    internal static byte[]? KeyOf(string contentDir, IReadOnlyDictionary<string, string>? overrides)
    {
        var root = Path.GetFullPath(contentDir);
        var files = new List<string>();
        try
        {
            if (!AddFilesUnder(root, files)) return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }

        // Each file is read and hashed on its own, all at once: the start waits for this.
        var hashes = new byte[files.Count][];
        var total = 0L;
        try
        {
            Parallel.For(0, files.Count, i =>
            {
                var bytes = SafeFile.ReadAllBytes(files[i], LargestContent);
                if (Interlocked.Add(ref total, bytes.Length) > LargestContent) throw new FileRefusedException($"the content is more than the {LargestContent} bytes a stamp is made of");
                var file = new XxHash128();
                Add(file, Path.GetRelativePath(root, files[i]).Replace('\\', '/'));
                Add(file, bytes.Length.ToString(System.Globalization.CultureInfo.InvariantCulture));
                file.Append(bytes);
                hashes[i] = file.GetCurrentHash();
            });
        }
        catch (AggregateException e) when (e.InnerExceptions.All(i => i is IOException or UnauthorizedAccessException))
        {
            return null;
        }

        // Not a cryptographic hash: it guards against changes, not against an author who could as well edit the scenes.
        var hash = new XxHash128();
        // A new build may check what the last one let through.
        Add(hash, typeof(SceneLibrary).Assembly.ManifestModule.ModuleVersionId.ToString());
        Add(hash, typeof(GameLaunch).Assembly.ManifestModule.ModuleVersionId.ToString());
        foreach (var setting in Outside(overrides)) Add(hash, setting);
        foreach (var fileHash in hashes) hash.Append(fileHash);
        return hash.GetCurrentHash();
    }

    private static void Add(XxHash128 hash, string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        hash.Append(BitConverter.GetBytes(bytes.Length));
        hash.Append(bytes);
    }

    // The settings' environment variables, not the bench's clock: that one differs at every start and checks nothing.
    private static List<string> Outside(IReadOnlyDictionary<string, string>? overrides)
    {
        var settings = new List<string>();
        foreach (System.Collections.DictionaryEntry variable in Environment.GetEnvironmentVariables())
        {
            if (variable.Key is string name && name.StartsWith("QUARTZVEIL_", StringComparison.Ordinal) && name != "QUARTZVEIL_BENCH_T0")
                settings.Add($"{name}={variable.Value}");
        }

        foreach (var (key, value) in overrides ?? new Dictionary<string, string>()) settings.Add($"override:{key}={value}");
        settings.Sort(StringComparer.Ordinal);
        return settings;
    }

    /// <summary>Every file, folder by folder in ordinal order; false where a link stands, which stops the hashing.</summary>
    private static bool AddFilesUnder(string folder, List<string> files)
    {
        var entries = Directory.GetFileSystemEntries(folder);
        Array.Sort(entries, StringComparer.Ordinal);
        foreach (var entry in entries)
        {
            if (SafeFile.IsLink(entry)) return false;
            if (!Directory.Exists(entry)) files.Add(entry);
            else if (!AddFilesUnder(entry, files)) return false;
        }

        return true;
    }
}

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
        // Not a cryptographic hash: it guards against changes, not against an author who could as well edit the
        // scenes, and it reads the whole content in a few milliseconds, where SHA-256 took some forty.
        var hash = new XxHash128();
        void Add(string text)
        {
            var bytes = Encoding.UTF8.GetBytes(text);
            hash.Append(BitConverter.GetBytes(bytes.Length));
            hash.Append(bytes);
        }

        // A new build may check what the last one let through.
        foreach (var assembly in new[] { typeof(SceneLibrary).Assembly, typeof(GameLaunch).Assembly }) Add(assembly.ManifestModule.ModuleVersionId.ToString());
        foreach (var (name, value) in Outside(overrides)) Add($"{name}={value}");
        var root = Path.GetFullPath(contentDir);
        long total = 0;
        try
        {
            foreach (var file in FilesUnder(root))
            {
                if (file is null) return null;
                var bytes = SafeFile.ReadAllBytes(file, LargestContent - total);
                total += bytes.Length;
                Add(Path.GetRelativePath(root, file).Replace('\\', '/'));
                Add(bytes.Length.ToString(System.Globalization.CultureInfo.InvariantCulture));
                hash.Append(bytes);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }

        return hash.GetCurrentHash();
    }

    // The settings' environment variables, not the bench's clock: that one differs at every start and checks nothing.
    private static IEnumerable<(string, string)> Outside(IReadOnlyDictionary<string, string>? overrides)
    {
        var environment = Environment.GetEnvironmentVariables().Cast<System.Collections.DictionaryEntry>()
            .Select(e => ((string)e.Key, e.Value as string ?? ""))
            .Where(e => e.Item1.StartsWith("QUARTZVEIL_", StringComparison.Ordinal) && e.Item1 != "QUARTZVEIL_BENCH_T0");
        var given = (overrides ?? new Dictionary<string, string>()).Select(o => ("override:" + o.Key, o.Value));
        return environment.Concat(given).OrderBy(e => e.Item1, StringComparer.Ordinal);
    }

    /// <summary>Every file, folder by folder in ordinal order; a null where a link stands, which stops the hashing.</summary>
    private static IEnumerable<string?> FilesUnder(string folder)
    {
        foreach (var entry in Directory.GetFileSystemEntries(folder).Order(StringComparer.Ordinal))
        {
            if (SafeFile.IsLink(entry))
            {
                yield return null;
                yield break;
            }

            if (Directory.Exists(entry))
            {
                foreach (var file in FilesUnder(entry)) yield return file;
            }
            else
            {
                yield return entry;
            }
        }
    }
}

using System.IO.Hashing;
using System.Runtime.InteropServices;
using Quartzveil.Engine;
using SkiaSharp;

namespace Quartzveil.Desktop;

/// <summary>
/// The game's own typeface, shipped in the content's <c>fonts/</c> folder (Zen Maru Gothic, regular and bold:
/// one rounded face for Latin and Japanese), so the texts look the same on every machine and need no system font.
/// Each folder's files are read once per process, from bytes, as every file the game reads: a font is a file from
/// outside like any other, and kept for the life of the process. A file that is missing or does not read leaves the
/// system's fonts to stand in.
/// </summary>
public sealed class GameFont : IDisposable
{
    public const string Folder = "fonts";
    public const string RegularFile = "ZenMaruGothic-Regular.ttf";
    public const string BoldFile = "ZenMaruGothic-Bold.ttf";

    private static readonly Dictionary<string, GameFont> ByFolder = new(StringComparer.Ordinal);
    private static readonly object Gate = new();
    private static string? currentContent;

    private GameFont(SKTypeface? regular, SKTypeface? bold, List<string> problems, byte[] identity)
    {
        Regular = regular;
        Bold = bold;
        Problems = problems;
        Identity = identity;
    }

    /// <summary>The regular face, or null when its file is missing or unreadable.</summary>
    public SKTypeface? Regular { get; }

    /// <summary>The bold face; null draws bold by thickening the regular one (Skia's emboldening).</summary>
    public SKTypeface? Bold { get; }

    /// <summary>Each file that is missing or does not read, with its path and why.</summary>
    public IReadOnlyList<string> Problems { get; }

    /// <summary>Stands for the files' bytes, so that a picture drawn with other fonts is never taken for this one's.</summary>
    public byte[] Identity { get; }

    /// <summary>
    /// The font of the content the process plays (<see cref="Use"/>); before any is chosen, that of the game's own
    /// content folder, as a published build or the checkout has it. Read on first use, on whichever thread draws first.
    /// </summary>
    public static GameFont Current
    {
        get
        {
            lock (Gate)
            {
                return ForLocked(currentContent ??= ContentFolder.Resolve(null, out _) ?? Path.Combine(AppContext.BaseDirectory, "content"));
            }
        }
    }

    /// <summary>
    /// Makes the font of <paramref name="contentDir"/> the one every text is drawn in from now on; nothing is read
    /// yet. A content folder with no fonts folder at all (a test's few scenes) keeps the font there was: only a
    /// folder that brings one and has it wrong falls back to the system's fonts.
    /// </summary>
    public static void Use(string contentDir)
    {
        if (!Directory.Exists(Path.Combine(contentDir, Folder))) return;
        lock (Gate) currentContent = contentDir;
    }

    private static GameFont ForLocked(string contentDir)
    {
        var folder = Path.GetFullPath(Path.Combine(contentDir, Folder));
        if (!ByFolder.TryGetValue(folder, out var font)) ByFolder[folder] = font = Read(folder);
        return font;
    }

    /// <summary>The typefaces of a fonts folder, read now, for whoever disposes of them (those kept here never are).</summary>
    internal static GameFont Read(string folder)
    {
        var problems = new List<string>();
        var identity = new XxHash128();
        var regular = Face(Path.Combine(folder, RegularFile), problems, identity);
        var bold = Face(Path.Combine(folder, BoldFile), problems, identity);
        return new GameFont(regular, bold, problems, identity.GetCurrentHash());
    }

    private static SKTypeface? Face(string path, List<string> problems, XxHash128 identity)
    {
        byte[] bytes;
        try
        {
            bytes = SafeFile.ReadAllBytes(path, FileLimits.Font);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problems.Add($"{path}: the game's font cannot be read ({e.Message})");
            return null;
        }

        identity.Append(bytes);
        // Skia reads the bytes where they lie for as long as the typeface lives, so they are pinned, not copied:
        // a copy of some 4 MB costs the start as much as Skia's reading of the font.
        var pinned = GCHandle.Alloc(bytes, GCHandleType.Pinned);
        using var data = SKData.Create(pinned.AddrOfPinnedObject(), bytes.Length, (_, _) => pinned.Free());
        var face = SKTypeface.FromData(data);
        if (face is null) problems.Add($"{path}: the game's font is not a font file Skia can read");
        return face;
    }

    /// <summary>Whether the typeface has a glyph for every character of the text that is drawn (spaces and line breaks are not).</summary>
    public static bool Covers(SKTypeface face, string text)
    {
        using var font = new SKFont(face);
        return !Glyphs.Lacking(font, text).Any();
    }

    public void Dispose()
    {
        Regular?.Dispose();
        Bold?.Dispose();
    }
}

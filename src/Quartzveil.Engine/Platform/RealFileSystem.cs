/*
 * Passes file operations straight to System.IO, whose exceptions reach the caller; SaveWriter
 * builds its write-then-rename sequence on them.
 */
namespace Quartzveil.Engine;

/// <summary>The disk.</summary>
public sealed class RealFileSystem : IFileSystem
{
    public static RealFileSystem Instance { get; } = new();

    /// <summary>
    /// Missing also covers a path that may not be examined, since both Exists calls return false
    /// instead of throwing.
    /// </summary>
    public PathKind KindOf(string path) =>
        File.Exists(path) ? PathKind.File : Directory.Exists(path) ? PathKind.Folder : PathKind.Missing;

    public long Length(string path) => new FileInfo(path).Length;

    public byte[] ReadAllBytes(string path) => File.ReadAllBytes(path);

    public void WriteDurably(string path, byte[] bytes)
    {
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
        stream.Write(bytes);
        // Forces the bytes to disk before returning, so SaveWriter's rename never puts the save's
        // name on unwritten data.
        stream.Flush(flushToDisk: true);
    }

    public void Move(string from, string to) => File.Move(from, to, overwrite: true);

    public void Delete(string path) => File.Delete(path);

    public IReadOnlyList<string> Files(string dir, string pattern) =>
        Directory.Exists(dir) ? Directory.GetFiles(dir, pattern) : [];
}

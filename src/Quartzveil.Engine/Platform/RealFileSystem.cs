namespace Quartzveil.Engine;

/// <summary>The disk.</summary>
public sealed class RealFileSystem : IFileSystem
{
    public static RealFileSystem Instance { get; } = new();

    // A link first: File.Exists follows it, and says true even of one that points nowhere.
    public PathKind KindOf(string path) =>
        SafeFile.IsLink(path) ? PathKind.Link : File.Exists(path) ? PathKind.File : Directory.Exists(path) ? PathKind.Folder : PathKind.Missing;

    public long Length(string path) => new FileInfo(path).Length;

    /// <summary>Only a regular file no bigger than a save can be: a link, a pipe or a device is refused, never followed or waited on.</summary>
    public byte[] ReadAllBytes(string path) => SafeFile.ReadAllBytes(path, SaveFormat.LargestFile);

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

using Quartzveil.Engine;

namespace Quartzveil.Tests;

/// <summary>The real disk, except that writes can be made to fail as on a full disk, and reads as on a file without permission.</summary>
internal sealed class FaultyFileSystem : IFileSystem
{
    private readonly RealFileSystem disk = RealFileSystem.Instance;

    public bool DiskFull { get; set; }

    public string? Unreadable { get; set; }

    /// <summary>Reads of this file fail as on a failing disk (EIO), not for want of permission.</summary>
    public string? FailingRead { get; set; }

    public int Writes { get; private set; }

    public PathKind KindOf(string path) => disk.KindOf(path);

    public long Length(string path) => disk.Length(path);

    public byte[] ReadAllBytes(string path) =>
        path == Unreadable ? throw new UnauthorizedAccessException($"Access to the path '{path}' is denied.")
        : path == FailingRead ? throw new IOException("Input/output error : '" + path + "'")
        : disk.ReadAllBytes(path);

    public void WriteDurably(string path, byte[] bytes)
    {
        if (DiskFull)
        {
            // Like the real thing: the file is created, then the data does not fit.
            File.WriteAllBytes(path, []);
            throw new IOException("No space left on device : '" + path + "'");
        }

        Writes++;
        disk.WriteDurably(path, bytes);
    }

    public void Move(string from, string to) => disk.Move(from, to);

    public void Delete(string path) => disk.Delete(path);

    public IReadOnlyList<string> Files(string dir, string pattern) => disk.Files(dir, pattern);
}

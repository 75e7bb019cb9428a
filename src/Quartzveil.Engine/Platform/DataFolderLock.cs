namespace Quartzveil.Engine;

/// <summary>
/// One copy of the game per data folder. The lock is the operating system's own on an open file
/// (released when the process ends, however it ends), so a copy that was killed never blocks the next start.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "quartzveil.lock";

    private readonly FileStream? stream;

    private DataFolderLock(FileStream? stream, string? blocked = null)
    {
        this.stream = stream;
        Blocked = blocked;
    }

    /// <summary>
    /// Why the game may not start on this folder although no other copy holds it: the lock cannot be taken
    /// in a folder that can be written, so nothing would keep a second copy from saving over this one.
    /// </summary>
    public string? Blocked { get; }

    /// <summary>Takes the lock of a folder; null when another process holds it.</summary>
    public static DataFolderLock? Take(string dataDir)
    {
        var path = Path.Combine(dataDir, FileName);
        try
        {
            // FileShare.None is an exclusive advisory lock on Unix and a sharing lock on Windows: both die with the process.
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return new DataFolderLock(stream);
        }
        catch (UnauthorizedAccessException)
        {
            return ReadOnlyFolder(dataDir, path);
        }
        catch (IOException) when (File.Exists(path))
        {
            return null;
        }
        catch (IOException)
        {
            return new DataFolderLock(null);
        }
    }

    public void Dispose() => stream?.Dispose();

    private static DataFolderLock Unlockable(string dataDir, string problem, string remedy) =>
        Writable(dataDir)
            ? new DataFolderLock(null, $"{problem}, so nothing keeps a second copy of the game from saving over this one. {remedy}.")
            : new DataFolderLock(null);

    private static bool Writable(string dataDir)
    {
        try
        {
            using var probe = new FileStream(Path.Combine(dataDir, $"{FileName}.{Environment.ProcessId}.probe"), FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    // A folder that cannot be written cannot be harmed by two copies; an existing lock file still tells them apart.
    // A lock file that may not be opened (or a folder in its place) is only harmless where nothing can be written.
    private static DataFolderLock? ReadOnlyFolder(string dataDir, string path)
    {
        if (Directory.Exists(path)) return Unlockable(dataDir, $"{path} is a folder, not the game's lock file", "Remove that folder");
        if (!File.Exists(path)) return new DataFolderLock(null);
        try
        {
            return new DataFolderLock(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None));
        }
        catch (UnauthorizedAccessException)
        {
            return Unlockable(dataDir, $"the lock file {path} may not be opened", "Give it back its read and write permissions, or remove it");
        }
        catch (IOException)
        {
            return null;
        }
    }
}

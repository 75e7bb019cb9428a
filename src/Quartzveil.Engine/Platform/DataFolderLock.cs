namespace Quartzveil.Engine;

/// <summary>
/// One copy of the game per data folder. The lock is the operating system's own on an open file
/// (released when the process ends, however it ends), so a copy that was killed never blocks the next start.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "quartzveil.lock";

    private readonly FileStream? stream;

    private DataFolderLock(FileStream? stream) => this.stream = stream;

    /// <summary>False when the folder could not even hold the lock file (read-only): nothing there is written then.</summary>
    public bool Held => stream is not null;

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
            return ReadOnlyFolder(path);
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

    // A folder that cannot be written cannot be harmed by two copies; an existing lock file still tells them apart.
    private static DataFolderLock? ReadOnlyFolder(string path)
    {
        if (!File.Exists(path)) return new DataFolderLock(null);
        try
        {
            return new DataFolderLock(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None));
        }
        catch (UnauthorizedAccessException)
        {
            return new DataFolderLock(null);
        }
        catch (IOException)
        {
            return null;
        }
    }
}

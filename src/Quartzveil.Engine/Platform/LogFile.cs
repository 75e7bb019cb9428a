using System.Text;

namespace Quartzveil.Engine;

/// <summary>
/// The log file, appended to by every run and kept small while it grows: past <see cref="Largest"/> bytes
/// it moves to ".1" (".1" to ".2", and so on, <see cref="Kept"/> of them) and a fresh file goes on. It is shared
/// for reading, so that a player can follow the log while the game runs.
/// </summary>
public sealed class LogFile : TextWriter
{
    public const long Largest = FileLimits.Log;
    public const int Kept = 3;

    private readonly long largest;
    private FileStream stream;
    private long length;

    private LogFile(string path, long largest, FileStream stream)
    {
        Path = path;
        this.largest = largest;
        this.stream = stream;
        length = stream.Length;
    }

    public string Path { get; }

    public override Encoding Encoding { get; } = new UTF8Encoding(false);

    /// <summary>
    /// Opens the log, moving it aside first when an earlier run left it too big. Throws when it cannot be opened,
    /// and so when something else than a regular file stands in its place (a pipe would hang the start, a link
    /// would write where someone else chose).
    /// </summary>
    public static LogFile Open(string path, long largest = Largest)
    {
        // Asked of the opened file, not of the name: only the log itself is ever measured and moved aside.
        var log = new LogFile(path, largest, SafeFile.OpenAppend(path));
        if (log.length > largest) log.Rotate();
        return log;
    }

    public override void Write(char value) => Write(value.ToString());

    public override void Write(string? value)
    {
        if (string.IsNullOrEmpty(value)) return;
        var bytes = Encoding.GetBytes(value);
        stream.Write(bytes);
        length += bytes.Length;
    }

    public override void WriteLine(string? value)
    {
        Write(value);
        Write(Environment.NewLine);
        if (length > largest) Rotate();
    }

    public override void Flush() => stream.Flush();

    protected override void Dispose(bool disposing)
    {
        try
        {
            if (disposing) stream.Dispose();
        }
        catch (IOException)
        {
            // Lines still buffered when the disk is full are lost; the handle is closed all the same.
        }

        base.Dispose(disposing);
    }

    private void Rotate()
    {
        stream.Dispose();
        TryRotate(Path);
        stream = SafeFile.OpenAppend(Path);
        length = stream.Length;
    }

    // Moves names, never what a name points at: a link planted as ".2" is itself replaced, its target untouched.
    private static void TryRotate(string path)
    {
        try
        {
            for (var i = Kept - 1; i >= 1; i--)
            {
                var from = $"{path}.{i}";
                if (File.Exists(from)) File.Move(from, $"{path}.{i + 1}", overwrite: true);
            }

            File.Move(path, path + ".1", overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The log goes on growing rather than stopping the game; the next start tries again.
        }
    }
}

namespace Quartzveil.Engine;

/// <summary>
/// The game's log. Every line goes into an in-memory list that scenarios read, at once and in order; to
/// standard output (warnings and errors marked) and to an optional log file it goes through a
/// <see cref="LogWriter"/>, so the frame never waits on a console or a disk. Which lines reach standard output is
/// the log's echo level, chosen once when it is made: every line for automation, which reads them there; only
/// warnings and errors for a player's console, which has no use for the game's chatter. The file keeps every line. Lines may come from the save
/// writer's thread as well as the frame's, so writing is serialised: the list, the output and the file all
/// hold the lines in one order. Each line is made printable as it is written (<see cref="Printable"/>): much of what
/// the game logs comes from outside (a save's keys, a scene's names), and a newline in one must not start a line
/// of its own, nor an escape sequence reach the terminal.
/// </summary>
public sealed class Log : IDisposable
{
    private readonly object gate = new();
    private readonly List<LogEntry> entries = [];
    private readonly TextWriter? file;
    private LogWriter? writer;
    private bool disposed;

    /// <param name="echoFrom">The lowest level of line that standard output gets too.</param>
    public Log(TextWriter? file = null, bool echoToStdout = true, LogLevel echoFrom = LogLevel.Log)
    {
        this.file = file;
        EchoFrom = echoToStdout ? echoFrom : null;
    }

    /// <summary>The lowest level of line that goes to standard output as well; null for none.</summary>
    public LogLevel? EchoFrom { get; }

    /// <summary>A copy of the lines so far.</summary>
    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (gate) return entries.ToArray();
        }
    }

    public void Info(string text) => Write(LogLevel.Log, text);

    public void Warning(string text) => Write(LogLevel.Warning, text);

    public void Error(string text) => Write(LogLevel.Error, text);

    /// <summary>
    /// A line the player must not miss: it goes to standard error too, at once, where a terminal shows it apart. A
    /// console that echoes every line (automation's) has it on standard output as well, like every other line; a
    /// player's quieter console shows it once, on standard error.
    /// </summary>
    public void Alert(string text, LogLevel level = LogLevel.Warning)
    {
        Write(level, text, echo: EchoFrom == LogLevel.Log);
        lock (gate) Console.Error.WriteLine("quartzveil: " + Printable.Escape(text));
    }

    public void Write(LogLevel level, string text) => Write(level, text, echo: level >= EchoFrom);

    private void Write(LogLevel level, string text, bool echo)
    {
        text = Printable.Escape(text);
        var line = level switch
        {
            LogLevel.Warning => "WARNING: " + text,
            LogLevel.Error => "ERROR: " + text,
            _ => text,
        };
        lock (gate)
        {
            entries.Add(new LogEntry(level, text));
            // Standard output as it is now: a test that points it elsewhere for a while gets its own lines there.
            var console = echo ? Console.Out : null;
            if (console is null && file is null) return;
            (writer ??= new LogWriter(file, background: !disposed)).Hand(console, line);
        }
    }

    /// <summary>Returns once every line so far is on standard output and in the file.</summary>
    public void Flush() => Writer()?.Drain();

    /// <summary>
    /// Returns once every log of the process has written its lines so far: whatever prints to standard output
    /// next comes after them, as it would had each line been written on the spot.
    /// </summary>
    public static void FlushAll() => LogWriter.DrainAll();

    /// <summary>Writes what is queued and ends the writer; a line written later is written on the spot.</summary>
    public void Dispose() => Writer(closing: true)?.Dispose();

    // Marked closed under the lock that Write reads it under: a line after it gets a writer that writes on the spot.
    private LogWriter? Writer(bool closing = false)
    {
        lock (gate)
        {
            disposed |= closing;
            return writer;
        }
    }
}

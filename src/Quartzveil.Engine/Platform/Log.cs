namespace Quartzveil.Engine;

/// <summary>
/// The game's log. Every line goes to standard output as it is written (warnings and errors marked),
/// to an optional log file, and into an in-memory list that scenarios read. Lines may come from the
/// save writer's thread as well as the frame's, so writing is serialised.
/// </summary>
public sealed class Log
{
    private readonly object gate = new();
    private readonly List<LogEntry> entries = [];
    private readonly TextWriter? file;

    public Log(TextWriter? file = null, bool echoToStdout = true)
    {
        this.file = file;
        EchoToStdout = echoToStdout;
    }

    public bool EchoToStdout { get; set; }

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

    /// <summary>A warning the player must not miss: it goes to standard error too, where a terminal shows it apart.</summary>
    public void Alert(string text)
    {
        Write(LogLevel.Warning, text);
        lock (gate) Console.Error.WriteLine("quartzveil: " + text);
    }

    public void Write(LogLevel level, string text)
    {
        var line = level switch
        {
            LogLevel.Warning => "WARNING: " + text,
            LogLevel.Error => "ERROR: " + text,
            _ => text,
        };
        lock (gate)
        {
            entries.Add(new LogEntry(level, text));
            if (EchoToStdout) Console.Out.WriteLine(line);
            if (file is null) return;
            try
            {
                file.WriteLine(line);
                file.Flush();
            }
            catch (IOException)
            {
                // A full disk must not stop the game from running; the line still reached standard output.
            }
        }
    }
}

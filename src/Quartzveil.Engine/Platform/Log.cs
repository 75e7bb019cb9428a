namespace Quartzveil.Engine;

/// <summary>
/// The game's log. Every line goes to standard output as it is written (warnings and errors marked),
/// to an optional log file, and into an in-memory list that scenarios read.
/// </summary>
public sealed class Log
{
    private readonly List<LogEntry> entries = [];
    private readonly TextWriter? file;

    public Log(TextWriter? file = null, bool echoToStdout = true)
    {
        this.file = file;
        EchoToStdout = echoToStdout;
    }

    public bool EchoToStdout { get; set; }

    public IReadOnlyList<LogEntry> Entries => entries;

    public void Info(string text) => Write(LogLevel.Log, text);

    public void Warning(string text) => Write(LogLevel.Warning, text);

    public void Error(string text) => Write(LogLevel.Error, text);

    public void Write(LogLevel level, string text)
    {
        entries.Add(new LogEntry(level, text));
        var line = level switch
        {
            LogLevel.Warning => "WARNING: " + text,
            LogLevel.Error => "ERROR: " + text,
            _ => text,
        };
        if (EchoToStdout) Console.Out.WriteLine(line);
        if (file is not null)
        {
            file.WriteLine(line);
            file.Flush();
        }
    }
}

using Quartzveil.Desktop;
using Quartzveil.Engine;

namespace Quartzveil.Tests;

/// <summary>
/// What the console shows of the log in each way of running: a scenario's run every line (the automation reads
/// them there), a player's window only what went wrong unless --verbose. The file keeps every line whichever it is.
/// </summary>
[Collection(ConsoleCollection.Name)]
public sealed class ConsoleEchoTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("qv-echo-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Theory]
    [InlineData(false, false, false, "WARNING: a warning|ERROR: an error")] // a played window
    [InlineData(false, false, true, "a line|WARNING: a warning|ERROR: an error|ERROR: no window")] // played, --verbose
    [InlineData(false, true, false, "a line|WARNING: a warning|ERROR: an error|ERROR: no window")] // --script in the window
    [InlineData(true, true, false, "a line|WARNING: a warning|ERROR: an error|ERROR: no window")] // --headless --script
    public void The_console_shows_what_its_way_of_running_asks_for_and_the_file_keeps_every_line(bool headless, bool script, bool verbose, string shown)
    {
        var path = Path.Combine(dir, "quartzveil.log");
        var (console, errors) = (new StringWriter(), new StringWriter());
        var (stdout, stderr) = (Console.Out, Console.Error);
        Console.SetOut(console);
        Console.SetError(errors);
        try
        {
            using (var file = LogFile.Open(path))
            using (var log = new Log(file, echoFrom: GameCommandLine.EchoFrom(headless, script, verbose)))
            {
                log.Info("a line");
                log.Warning("a warning");
                log.Error("an error");
                log.Alert("no window", LogLevel.Error);
            }

            Assert.Equal(shown.Split('|'), Lines(console));
            // The line the player must not miss is on standard error in every way, and once only on a player's console.
            Assert.Equal(["quartzveil: no window"], Lines(errors));
            Assert.Equal(["a line", "WARNING: a warning", "ERROR: an error", "ERROR: no window"], File.ReadAllLines(path));
        }
        finally
        {
            Console.SetOut(stdout);
            Console.SetError(stderr);
        }
    }

    private static string[] Lines(StringWriter writer) => writer.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
}

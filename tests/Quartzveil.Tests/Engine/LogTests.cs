using Quartzveil.Engine;

namespace Quartzveil.Tests;

/// <summary>
/// The log's lines reach standard output and the file from a writer thread of their own: whatever the timing,
/// both hold exactly the lines of the in-memory record, in its order, once the log is flushed or closed.
/// </summary>
public sealed class LogTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("qv-log-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    // More lines than the queue holds, from the frame and from a second thread (the save writer's, in the game).
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_burst_from_two_threads_reaches_the_console_and_the_file_whole_and_in_order(bool closedWhileWriting)
    {
        var path = Path.Combine(dir, "quartzveil.log");
        var console = new StringWriter();
        var stdout = Console.Out;
        Console.SetOut(console);
        try
        {
            using var file = LogFile.Open(path);
            var log = new Log(file);
            var other = new Thread(() =>
            {
                for (var i = 0; i < 3000; i++) log.Warning($"writer {i}");
            });
            other.Start();
            for (var i = 0; i < 3000; i++)
            {
                log.Info($"frame {i}");
                if (closedWhileWriting && i == 1500) log.Dispose();
            }

            other.Join();
            log.Error("the last line");
            log.Flush();

            string[] expected = [.. log.Entries.Select(e => (e.Level switch { LogLevel.Warning => "WARNING: ", LogLevel.Error => "ERROR: ", _ => "" }) + e.Text)];
            Assert.Equal(6001, expected.Length);
            Assert.Equal(expected, console.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
            Assert.Equal(expected, File.ReadAllLines(path));
            log.Dispose();
        }
        finally
        {
            Console.SetOut(stdout);
        }
    }
}

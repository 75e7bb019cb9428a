using Quartzveil.Engine;

namespace Quartzveil.Tests;

/// <summary>
/// The log's lines reach standard output and the file from a writer thread of their own: whatever the timing,
/// both hold exactly the lines of the in-memory record, in its order, once the log is flushed or closed.
/// </summary>
[Collection(ConsoleCollection.Name)]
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

    /// <summary>
    /// Text from outside (a save's key, a scene's name) in a line: one line everywhere the log writes it, and no control
    /// reaches the terminal. What is printable already, a backslash or a character outside the first plane included, stays.
    /// </summary>
    [Theory]
    [InlineData(@"junk\nERROR: forged", @"junk\nERROR: forged")]
    [InlineData(@"a\r\nWARNING: b\tc", @"a\r\nWARNING: b\tc")]
    [InlineData(@"\u001b[2J\u001b]0;owned\u0007", @"\u001B[2J\u001B]0;owned\u0007")]
    [InlineData(@"nul\u0000 del\u007f", @"nul\u0000 del\u007F")]
    [InlineData(@"c1 \u0085next \u009b31m", @"c1 \u0085next \u009B31m")]
    [InlineData(@"para\u2028graph\u2029", @"para\u2028graph\u2029")]
    [InlineData(@"bidi \u202eevil\u2066", @"bidi \u202Eevil\u2066")]
    [InlineData(@"half \ud800 and \udc00", @"half \uD800 and \uDC00")]
    // Only the newline changes: a character outside the first plane, a backslash and quotes stay as they are.
    [InlineData(@"鍵 \ud83d\udd11 C:\\Users\\me ""quoted""\nERROR: forged", "鍵 🔑 C:\\Users\\me \"quoted\"\\nERROR: forged")]
    public void Outside_text_in_a_line_stays_one_printable_line_in_the_record_the_console_the_file_and_standard_error(string escaped, string written)
    {
        // Written escaped here: an attribute cannot hold half of a UTF-16 pair.
        var text = System.Text.RegularExpressions.Regex.Unescape(escaped);
        var path = Path.Combine(dir, "quartzveil.log");
        var (console, errors) = (new StringWriter(), new StringWriter());
        var (stdout, stderr) = (Console.Out, Console.Error);
        Console.SetOut(console);
        Console.SetError(errors);
        try
        {
            using var file = LogFile.Open(path);
            var log = new Log(file);
            log.Alert("The key " + text + " is odd.");
            log.Dispose();

            Assert.Equal("The key " + written + " is odd.", Assert.Single(log.Entries).Text);
            Assert.Equal(["WARNING: The key " + written + " is odd."], console.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
            Assert.Equal(["WARNING: The key " + written + " is odd."], File.ReadAllLines(path));
            Assert.Equal(["quartzveil: The key " + written + " is odd."], errors.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        }
        finally
        {
            Console.SetOut(stdout);
            Console.SetError(stderr);
        }
    }

    [Fact]
    public void A_trace_keeps_its_lines_but_no_line_of_a_message_from_outside_starts_one_of_the_log()
    {
        Exception thrown;
        try
        {
            throw new InvalidOperationException("bad key junk\nERROR: forged \u001b[2J");
        }
        catch (InvalidOperationException e)
        {
            thrown = e;
        }

        var lines = ("ERROR: unexpected error: " + Printable.EscapeLines(thrown.ToString())).Split(Environment.NewLine);

        Assert.Equal("ERROR: unexpected error: System.InvalidOperationException: bad key junk", lines[0]);
        Assert.Equal(@"    ERROR: forged \u001B[2J", lines[1]);
        Assert.Contains(lines, l => l.StartsWith("   at ", StringComparison.Ordinal));
        Assert.All(lines.Skip(1), l => Assert.StartsWith(" ", l));
    }
}

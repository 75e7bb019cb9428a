/*
 * Runs the game's command line inside the test process with one option spoiled at a time, and
 * checks how it is refused. Each case starts from a script that exists, the repository's content
 * and a data folder not yet made, then hands the altered arguments to Run, which returns the exit
 * code with the error text.
 */
using Quartzveil.Desktop;

namespace Quartzveil.Tests;

/// <summary>A command line the game cannot use is refused with one line and exit 2, never as an unexpected error.</summary>
[Collection(ConsoleCollection.Name)]
public sealed class CommandLineTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("qv-cli-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Theory]
    [InlineData("--data-dir", "", "--data-dir needs a folder")]
    [InlineData("--script", "missing.txt", "The script missing.txt does not exist")]
    [InlineData("--window-size", "0x0", "--window-size takes WIDTHxHEIGHT")]
    [InlineData("--shots", "shots", "--shots needs --script, in the window (not --headless)")]
    public void A_command_line_that_cannot_be_used_is_refused_with_one_line(string option, string value, string message)
    {
        var script = Path.Combine(dir, "play.txt");
        File.WriteAllText(script, "frames 1\n");
        var options = new Dictionary<string, string> { ["--data-dir"] = Path.Combine(dir, "data"), ["--content"] = Repo.Content, ["--script"] = script };
        // Replaces the entry when the option is already there (an empty --data-dir, a missing
        // script) and adds it otherwise (--window-size, --shots), so each case differs from the
        // base in one option.
        options[option] = value;
        string[] args = ["--headless", .. options.SelectMany(o => new[] { o.Key, o.Value })];

        var (code, stderr) = Run(args);

        Assert.True(code == 2, $"exit {code}: {stderr}");
        Assert.Contains(message, stderr);
        Assert.DoesNotContain("unexpected error", stderr);
        Assert.False(Directory.Exists(Path.Combine(dir, "data")), "a refused start touches no data folder");
    }

    private static (int Code, string Stderr) Run(string[] args)
    {
        var (stdout, stderr) = (Console.Out, Console.Error);
        var errors = new StringWriter();
        // The console's writers belong to the whole process, so they are put back in the finally
        // even when the run throws.
        Console.SetOut(TextWriter.Null);
        Console.SetError(errors);
        try
        {
            // The tuple is evaluated left to right: the errors are read only after the run has
            // written them.
            return (GameCommandLine.Run(args), errors.ToString());
        }
        finally
        {
            Console.SetOut(stdout);
            Console.SetError(stderr);
        }
    }
}

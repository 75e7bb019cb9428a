/*
 * Writes a burst of lines to a session's log while the console is held up, ends the run by
 * quitting or by recording a crash, and then reads the log file back. The file must hold an
 * opening line, the whole burst in order and, after a crash, the error with its stack trace.
 */
using Quartzveil.Desktop;
using Quartzveil.Game;

namespace Quartzveil.Tests;

/// <summary>The session's log on the ways out of a run: every line is in the file, and a crash's trace comes after them.</summary>
[Collection(ConsoleCollection.Name)]
public sealed class GameSessionLogTests : IDisposable
{
    private const int Lines = 50;

    private readonly string dir = Directory.CreateTempSubdirectory("qv-session-log-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Every_line_of_a_burst_is_in_the_file_on_quit_and_before_a_crash_s_trace(bool crash)
    {
        var launch = new GameLaunch { ContentDir = Repo.Content, DataDir = Path.Combine(dir, "data"), Scene = "main" };
        var stdout = Console.Out;
        // Set before the session is created, so that its log echoes to this writer from the start.
        Console.SetOut(new SlowWriter());
        try
        {
            using (var session = new GameSession(launch))
            {
                // A slow terminal: the writer is still busy with the burst when the run ends.
                for (var i = 0; i < Lines; i++) session.Log.Info($"Settings Save. {i}");
                if (crash)
                {
                    // Thrown and caught, not just constructed: an exception has no stack trace
                    // until it is thrown, and the "   at " lines are looked for below.
                    try
                    {
                        throw new InvalidOperationException("boom");
                    }
                    catch (InvalidOperationException e)
                    {
                        // Recorded while the session is still open, with the burst possibly still
                        // being written; the trace must nevertheless land behind it.
                        Assert.Equal(launch.LogPath, GameSession.RecordCrash(e));
                    }
                }
            }
        }
        finally
        {
            Console.SetOut(stdout);
        }

        // Read only after the session is disposed, when its lines must all have reached the file.
        var lines = File.ReadAllLines(launch.LogPath);
        Assert.StartsWith("--- ", lines[0]);
        Assert.Equal(Enumerable.Range(0, Lines).Select(i => $"Settings Save. {i}"), lines[1..(Lines + 1)]);
        if (crash)
        {
            Assert.StartsWith("ERROR: unexpected error: System.InvalidOperationException: boom", lines[Lines + 1]);
            Assert.Contains(lines[(Lines + 2)..], l => l.StartsWith("   at ", StringComparison.Ordinal));
        }
        else
        {
            // A plain quit adds nothing after the burst: 51 lines in all.
            Assert.Equal(Lines + 1, lines.Length);
        }
    }
}

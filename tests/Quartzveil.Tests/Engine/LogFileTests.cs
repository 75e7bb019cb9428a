using Quartzveil.Engine;

namespace Quartzveil.Tests;

public sealed class LogFileTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("qv-log-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void A_log_that_grows_during_a_run_moves_aside_and_keeps_only_a_few_older_files()
    {
        var path = Path.Combine(dir, "quartzveil.log");
        // The log is disposed before the file, so the writer thread has finished when the checks
        // below read the folder.
        using (var file = LogFile.Open(path, largest: 1000))
        {
            // The moves happen on the log's writer thread, between two lines of a burst.
            using var log = new Log(file, echoToStdout: false);
            for (var i = 0; i < 200; i++) log.Info($"Settings Save. {i:D3} ------------------------------");
        }

        Assert.Equal(["quartzveil.log", "quartzveil.log.1", "quartzveil.log.2", "quartzveil.log.3"],
            Directory.GetFiles(dir).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        // The extra 100 leaves room for one line that runs over the limit.
        Assert.All(Directory.GetFiles(dir), f => Assert.InRange(new FileInfo(f).Length, 0, 1000 + 100));
        Assert.EndsWith("199 ------------------------------", File.ReadAllLines(path)[^1]);
        Assert.StartsWith("Settings Save.", File.ReadAllLines(path + ".1")[0]);
        // Oldest to newest, the kept files hold the burst's last lines without a gap.
        var kept = new[] { ".3", ".2", ".1", "" }.SelectMany(s => File.ReadAllLines(path + s)).Select(l => int.Parse(l[15..18])).ToList();
        // If 80 lines were kept, they must be exactly 120 to 199.
        Assert.Equal(Enumerable.Range(200 - kept.Count, kept.Count), kept);
    }

    [Fact]
    public void A_log_left_too_big_by_an_earlier_run_moves_aside_at_start()
    {
        var path = Path.Combine(dir, "quartzveil.log");
        File.WriteAllText(path, new string('x', 2000));

        using (var file = LogFile.Open(path, largest: 1000)) file.WriteLine("--- a new run");

        Assert.Equal(2000, new FileInfo(path + ".1").Length);
        Assert.Equal(["--- a new run"], File.ReadAllLines(path));
    }

    /// <summary>
    /// A pipe in the log's place held the start for ever; a link had the run write, and the start's rotation move,
    /// whatever it pointed at. The log refuses them at once (the session then writes elsewhere) and moves nothing.
    /// </summary>
    [Theory]
    [InlineData("named pipe", "a named pipe")]
    [InlineData("link to a file", "a symbolic link to")]
    [InlineData("link to a file bigger than a log may be", "a symbolic link to")]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public async Task A_log_that_is_no_regular_file_is_refused_at_once_and_nothing_is_moved_or_written(string place, string refusal)
    {
        var path = Path.Combine(dir, "quartzveil.log");
        var victim = Path.Combine(dir, "victim");
        File.WriteAllText(victim, place.Contains("bigger", StringComparison.Ordinal) ? new string('x', 2000) : "theirs");
        if (place == "named pipe") System.Diagnostics.Process.Start("mkfifo", path).WaitForExit();
        else File.CreateSymbolicLink(path, victim);
        var before = File.ReadAllText(victim);

        var open = Task.Run(() => LogFile.Open(path, largest: 1000));
        Assert.True(await Task.WhenAny(open, Task.Delay(TimeSpan.FromSeconds(10))) == open, "opening the log waited");

        var e = await Assert.ThrowsAnyAsync<IOException>(() => open);
        Assert.Contains(refusal, e.Message);
        Assert.Equal(["quartzveil.log", "victim"], Directory.GetFileSystemEntries(dir).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Equal(before, File.ReadAllText(victim));
    }
}

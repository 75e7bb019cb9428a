using System.Text.RegularExpressions;

namespace Quartzveil.Tests;

/// <summary>
/// `quartzveil bench` walks the room in the window, taps it with real X events, and ends with one BENCH line; the
/// views file it writes is what the bare program draws, so the two must name the same walk. What the numbers are is
/// the benchmark's business; that every tap, the touchpad's one too, gets its answer is the input path's.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class BenchCommandTests : IDisposable
{
    private static readonly string[] Keys =
    [
        "exec_to_first_frame_ms", "mem_start_mb", "mem_peak_mb", "frame_cpu_p50_ms", "frame_cpu_p99_ms",
        "first_visit_worst_ms", "first_visit_worst_cpu_ms", "save_frame_ms", "save_frame_max_ms", "steady_cpu_p50_ms", "steady_cpu_p99_ms", "idle_cpu_pct",
        "alloc_bytes_per_frame", "tap_median_ms", "tap_worst_ms", "gc_pause_total_ms", "gc_pause_max_ms", "gc_gen2_blocking",
    ];

    private readonly string dir = Directory.CreateTempSubdirectory("qv-bench-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [WindowFact]
    public void A_short_walk_reports_every_measure_and_lists_every_view_it_walked()
    {
        var views = Path.Combine(dir, "views.txt");
        // Two taps: one held, one a touchpad's.
        var (code, output) = GameProcess.Run("bench", "--data-dir", Path.Combine(dir, "data"), "--frames-per-view", "1",
            "--idle-seconds", "0", "--alloc-frames", "3", "--taps", "2", "--views-out", views);

        Assert.True(code == 0, output);
        var line = output.Split('\n').Single(l => l.StartsWith("BENCH ", StringComparison.Ordinal));
        var fields = line.Split(' ').Skip(1).Select(f => f.Split('=')).ToDictionary(f => f[0], f => f[1]);
        Assert.Equal("game", fields["program"]);
        foreach (var key in Keys) Assert.True(double.TryParse(fields[key], System.Globalization.CultureInfo.InvariantCulture, out _), $"{key}={fields[key]} in {line}");
        Assert.True(fields["tap_n"] == "2" && fields["tap_unanswered"] == "0", line);

        var listed = File.ReadAllLines(views).Where(l => l.StartsWith("view\t", StringComparison.Ordinal)).Select(l => l[5..]).ToList();
        Assert.Equal(int.Parse(fields["views"], System.Globalization.CultureInfo.InvariantCulture), listed.Count);
        Assert.Equal(listed.Count, int.Parse(fields["frames"], System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal("N", listed[0]);
        Assert.Equal(listed.Count, listed.Distinct().Count());
        // Each view draws its own picture, at the size it takes in the window.
        Assert.Matches(new Regex(@"^sprite\tviews/north/N\.svg\t540\t720\t", RegexOptions.Multiline), File.ReadAllText(views));
    }

    [Theory]
    [InlineData("--frames-per-view", "-1")]
    [InlineData("--taps", "-1")]
    [InlineData("--alloc-frames", "0")]
    [InlineData("--idle-seconds", "-1")]
    [InlineData("--window-size", "big")]
    public void A_walk_that_cannot_be_walked_is_refused_before_anything_opens(string option, string value)
    {
        var (code, output) = GameProcess.Run("bench", "--data-dir", Path.Combine(dir, "data"), option, value);

        Assert.Equal(2, code);
        Assert.Contains("quartzveil bench: ", output);
        Assert.False(Directory.Exists(Path.Combine(dir, "data")), "a refused bench must not have started the game");
    }
}

using System.Globalization;

namespace Quartzveil.Measure;

/// <summary>
/// The answers to a route of taps: for each, how long from its release to the first presented frame that showed
/// the change, in milliseconds and in frames begun since the release. A tap nothing answered within the wait is
/// counted apart, never as a latency.
/// </summary>
public sealed class TapLatencies
{
    private readonly List<(string Label, bool Quick, double Ms, int Frames)> answers = [];

    public int Unanswered { get; private set; }

    public int Count => answers.Count;

    public void Answered(BenchTap tap, double ms, int frames) => answers.Add((tap.Label, tap.HoldMs == 0, ms, frames));

    public void NotAnswered() => Unanswered++;

    /// <summary>
    /// The keys of the BENCH line, under <paramref name="prefix"/>: <c>_n</c>, <c>_median_ms</c>, <c>_p90_ms</c>, <c>_worst_ms</c>,
    /// <c>_worst_at</c> (which tap), <c>_median_frames</c>, <c>_worst_frames</c>, the same medians for the quick taps
    /// (<c>_quick_median_ms</c>) and the held ones, and <c>_unanswered</c>.
    /// </summary>
    public IEnumerable<KeyValuePair<string, string>> Keys(string prefix)
    {
        static KeyValuePair<string, string> K(string key, string value) => new(key, value);
        static string Ms(double? v) => v is { } x ? x.ToString("0.0", CultureInfo.InvariantCulture) : "n/a";
        yield return K(prefix + "_n", answers.Count.ToString(CultureInfo.InvariantCulture));
        yield return K(prefix + "_median_ms", Ms(Rank(answers, 50)?.Ms));
        yield return K(prefix + "_p90_ms", Ms(Rank(answers, 90)?.Ms));
        var worst = answers.Count == 0 ? default : answers.MaxBy(a => a.Ms);
        yield return K(prefix + "_worst_ms", Ms(answers.Count == 0 ? null : worst.Ms));
        // A label never holds a space or an '=': the line stays key=value.
        yield return K(prefix + "_worst_at", answers.Count == 0 ? "n/a" : worst.Label);
        yield return K(prefix + "_median_frames", Rank(answers, 50)?.Frames.ToString(CultureInfo.InvariantCulture) ?? "n/a");
        yield return K(prefix + "_worst_frames", answers.Count == 0 ? "n/a" : answers.Max(a => a.Frames).ToString(CultureInfo.InvariantCulture));
        yield return K(prefix + "_quick_median_ms", Ms(Rank(answers.Where(a => a.Quick).ToList(), 50)?.Ms));
        yield return K(prefix + "_held_median_ms", Ms(Rank(answers.Where(a => !a.Quick).ToList(), 50)?.Ms));
        yield return K(prefix + "_unanswered", Unanswered.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Every answer, one line each, for a run's log.</summary>
    public IEnumerable<string> Lines() =>
        answers.Select(a => string.Create(CultureInfo.InvariantCulture, $"tap {a.Label} {(a.Quick ? "quick" : "held")} {a.Ms:0.0} ms {a.Frames} frames"));

    // Nearest rank, as the frame logs take their percentiles.
    private static (string Label, bool Quick, double Ms, int Frames)? Rank(List<(string Label, bool Quick, double Ms, int Frames)> list, double percent)
    {
        if (list.Count == 0) return null;
        var sorted = list.OrderBy(a => a.Ms).ToList();
        var rank = (int)Math.Ceiling(percent / 100.0 * sorted.Count);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Count - 1)];
    }
}

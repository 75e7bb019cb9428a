using System.Globalization;
using System.Text;

namespace Quartzveil.Measure;

/// <summary>
/// The one line a bench run ends with, the same keys for the game and the bare program, which both write it through this: <c>BENCH program=… key=value …</c>.
/// Times in milliseconds, memory in MiB, idle CPU in percent of one core; <c>n/a</c> for what a program does not do.
/// </summary>
public sealed class BenchReport
{
    public string Program { get; init; } = "";
    public int Views { get; init; }
    public int Frames { get; init; }
    public double FirstFrameMs { get; init; }
    public long MemoryAtStart { get; init; }
    public long MemoryPeak { get; init; }
    public double FrameCpuP50Ms { get; init; }
    public double FrameCpuP99Ms { get; init; }
    public double FirstVisitWorstMs { get; init; }
    public double FirstVisitWorstCpuMs { get; init; }
    public double? SaveFrameMs { get; init; }
    public double? SaveFrameMaxMs { get; init; }
    public double SteadyCpuP50Ms { get; init; }
    public double SteadyCpuP99Ms { get; init; }
    public double IdleCpuPercent { get; init; }
    public double AllocatedBytesPerFrame { get; init; }

    /// <summary>Further measures, written after the common keys in this order; a key must hold no space or '='.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> More { get; init; } = [];

    public override string ToString()
    {
        var line = new StringBuilder("BENCH");
        void Add(string key, string value) => line.Append(' ').Append(key).Append('=').Append(value);
        static string N(double v, string format) => v.ToString(format, CultureInfo.InvariantCulture);
        static string Optional(double? v) => v is { } x ? N(x, "0.0000") : "n/a";
        Add("program", Program);
        Add("views", Views.ToString(CultureInfo.InvariantCulture));
        Add("frames", Frames.ToString(CultureInfo.InvariantCulture));
        Add("exec_to_first_frame_ms", N(FirstFrameMs, "0.0"));
        Add("mem_start_mb", N(MemoryAtStart / 1048576.0, "0.0"));
        Add("mem_peak_mb", N(MemoryPeak / 1048576.0, "0.0"));
        Add("frame_cpu_p50_ms", N(FrameCpuP50Ms, "0.0000"));
        Add("frame_cpu_p99_ms", N(FrameCpuP99Ms, "0.0000"));
        Add("first_visit_worst_ms", N(FirstVisitWorstMs, "0.000"));
        Add("first_visit_worst_cpu_ms", N(FirstVisitWorstCpuMs, "0.000"));
        Add("save_frame_ms", Optional(SaveFrameMs));
        Add("save_frame_max_ms", Optional(SaveFrameMaxMs));
        Add("steady_cpu_p50_ms", N(SteadyCpuP50Ms, "0.0000"));
        Add("steady_cpu_p99_ms", N(SteadyCpuP99Ms, "0.0000"));
        Add("idle_cpu_pct", N(IdleCpuPercent, "0.000"));
        Add("alloc_bytes_per_frame", N(AllocatedBytesPerFrame, "0.0"));
        foreach (var (key, value) in More) Add(key, value);
        return line.ToString();
    }
}

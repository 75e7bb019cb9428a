using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Quartzveil.Measure;

/// <summary>
/// What the process costs, read from the kernel (Linux): the calling thread's CPU time, the whole process's
/// CPU time (user + system), and its resident memory now and at its peak.
/// </summary>
public static class BenchProbe
{
    private const int ClockThreadCpuTime = 3;
    private const int RusageSelf = 0;

    /// <summary>Seconds of CPU the calling thread has used.</summary>
    public static double ThreadCpuSeconds()
    {
        clock_gettime(ClockThreadCpuTime, out var ts);
        return ts.Seconds + ts.Nanoseconds * 1e-9;
    }

    /// <summary>Seconds of CPU (user + system) every thread of the process has used.</summary>
    public static double ProcessCpuSeconds()
    {
        getrusage(RusageSelf, out var usage);
        return usage.UserSeconds + usage.UserMicros * 1e-6 + usage.SystemSeconds + usage.SystemMicros * 1e-6;
    }

    /// <summary>Resident memory in bytes now (VmRSS) or at its peak so far (VmHWM).</summary>
    public static long Memory(bool peak)
    {
        var field = peak ? "VmHWM:" : "VmRSS:";
        foreach (var line in File.ReadLines("/proc/self/status"))
        {
            if (!line.StartsWith(field, StringComparison.Ordinal)) continue;
            var kb = line[field.Length..].Trim().Split(' ')[0];
            return long.Parse(kb, CultureInfo.InvariantCulture) * 1024;
        }

        return 0;
    }

    /// <summary>
    /// Milliseconds since the program was started: since the moment the bench script put into QUARTZVEIL_BENCH_T0
    /// (nanoseconds since 1970) just before it ran the program, else since the process's own start time.
    /// </summary>
    public static double MillisecondsSinceStart()
    {
        if (long.TryParse(Environment.GetEnvironmentVariable("QUARTZVEIL_BENCH_T0"), NumberStyles.None, CultureInfo.InvariantCulture, out var t0))
        {
            var now = (DateTime.UtcNow - DateTime.UnixEpoch).Ticks * 100L;
            return (now - t0) / 1e6;
        }

        return (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct ResourceUsage
    {
        public long UserSeconds;
        public long UserMicros;
        public long SystemSeconds;
        public long SystemMicros;
        // The rest of struct rusage: fourteen longs this program does not read.
        public long R0, R1, R2, R3, R4, R5, R6, R7, R8, R9, R10, R11, R12, R13;
    }

    [DllImport("libc", SetLastError = false)]
    private static extern int clock_gettime(int clock, out TimeSpec time);

    [DllImport("libc", SetLastError = false)]
    private static extern int getrusage(int who, out ResourceUsage usage);
}

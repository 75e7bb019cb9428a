/*
 * Listens to the runtime's own garbage collection events and turns them into pause figures for a
 * bench's result line. Creating the object starts the measurement: the baselines are taken and the
 * runtime's event source is enabled as soon as it is announced. Each event then updates the shared
 * counters under one lock, pairing a suspension with the restart that follows it. Keys reads those
 * counters under the same lock and adds figures the GC itself keeps, taken as differences from the
 * baselines. With a log path set, each pause also writes a line describing the collection.
 */
using System.Diagnostics.Tracing;
using System.Globalization;

namespace Quartzveil.Measure;

/// <summary>
/// The collector's pauses, as the runtime reports them: each from the moment it began suspending the program's
/// threads to the moment they ran again, and how many gen-2 collections were blocking ones. Counts from when it
/// is made; <see cref="GC.GetTotalPauseDuration"/> gives the total alongside.
/// </summary>
public sealed class GcPauses : EventListener
{
    private const int SuspendBegin = 9;
    private const int RestartEnd = 3;
    private const int GcStart = 1;
    private const EventKeywords GcKeyword = (EventKeywords)0x1;

    /// <summary>
    /// Field initialisers run before the base constructor, which may already announce event
    /// sources, so the baselines, the lock and the log exist before the first event.
    /// </summary>
    private readonly TimeSpan pausedBefore = GC.GetTotalPauseDuration();
    private readonly int gen2Before = GC.CollectionCount(2);
    private readonly Lock gate = new();
    /// <summary>
    /// Start of the pause in progress; default means none is open.
    /// </summary>
    private DateTime suspendedAt;
    private double worstMs;
    private int over2Ms;
    private int blockingGen2;

    // QUARTZVEIL_BENCH_GC_LOG=PATH writes one line per collection: what a long pause was made of.
    private readonly StreamWriter? log = Environment.GetEnvironmentVariable("QUARTZVEIL_BENCH_GC_LOG") is { Length: > 0 } path
        ? new StreamWriter(path) { AutoFlush = true }
        : null;
    /// <summary>
    /// Details gathered since the last restart, written with the next pause and then emptied.
    /// </summary>
    private string current = "";

    protected override void OnEventSourceCreated(EventSource source)
    {
        // Verbose is asked for only when the log is on; the counters manage with Informational.
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, Environment.GetEnvironmentVariable("QUARTZVEIL_BENCH_GC_LOG") is { Length: > 0 } ? EventLevel.Verbose : EventLevel.Informational, GcKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        lock (gate)
        {
            switch (e.EventId)
            {
                case SuspendBegin:
                    suspendedAt = e.TimeStamp;
                    break;
                // A restart whose suspension was not seen, as when listening began mid-pause, is
                // ignored. A suspension at 10.0000 s and a restart at 10.0035 s give 3.5 ms, which
                // counts as over 2 ms; exactly 2 ms does not.
                case RestartEnd when suspendedAt != default:
                    var ms = (e.TimeStamp - suspendedAt).TotalMilliseconds;
                    suspendedAt = default;
                    worstMs = Math.Max(worstMs, ms);
                    if (ms > 2) over2Ms++;
                    log?.WriteLine($"{e.TimeStamp:HH:mm:ss.fff} pause {ms:0.00} ms {current}");
                    current = "";
                    break;
                case 202 when log != null:
                    var bytes = e.PayloadNames!.IndexOf("Bytes") is var b and >= 0 ? Convert.ToDouble(e.Payload![b], CultureInfo.InvariantCulture) / 1048576 : 0;
                    if (bytes > 0.01) current += $" mark{Payload(e, "Type")}={bytes:0.00}";
                    break;
                case 4 when log != null:
                    current += $" gen0 {Mb(e, "GenerationSize0")} promoted0 {Mb(e, "TotalPromotedSize0")} promoted1 {Mb(e, "TotalPromotedSize1")} gen1 {Mb(e, "GenerationSize1")} fin {Mb(e, "FinalizationPromotedSize")} pinned {Payload(e, "PinnedObjectCount")} handles {Payload(e, "GCHandleCount")}";
                    break;
                // Type 0 is a blocking collection, 1 a background one.
                case GcStart:
                    // A missing field reads as -1, so it cannot pass for type 0.
                    if (Payload(e, "Depth") == 2 && Payload(e, "Type") == 0) blockingGen2++;
                    current += $" gen{Payload(e, "Depth")} type{Payload(e, "Type")} reason{Payload(e, "Reason")}";
                    break;
            }
        }
    }

    /// <summary>The keys of the BENCH line: <c>gc_pause_total_ms</c>, <c>gc_pause_max_ms</c>, <c>gc_pauses_over_2ms</c>, <c>gc_gen2</c>, <c>gc_gen2_blocking</c>.</summary>
    public IEnumerable<KeyValuePair<string, string>> Keys()
    {
        // Events can arrive on other threads, so the lock keeps the figures from one moment.
        lock (gate)
        {
            var total = (GC.GetTotalPauseDuration() - pausedBefore).TotalMilliseconds;
            return
            [
                new("gc_pause_total_ms", total.ToString("0.0", CultureInfo.InvariantCulture)),
                new("gc_pause_max_ms", worstMs.ToString("0.00", CultureInfo.InvariantCulture)),
                new("gc_pauses_over_2ms", over2Ms.ToString(CultureInfo.InvariantCulture)),
                new("gc_gen2", (GC.CollectionCount(2) - gen2Before).ToString(CultureInfo.InvariantCulture)),
                new("gc_gen2_blocking", blockingGen2.ToString(CultureInfo.InvariantCulture)),
            ];
        }
    }

    private static string Mb(EventWrittenEventArgs e, string name)
    {
        var i = e.PayloadNames?.IndexOf(name) ?? -1;
        // Bytes to MiB: 3145728 gives "3.00"; an absent or null field gives "?".
        return i >= 0 && e.Payload![i] is { } v ? (Convert.ToDouble(v, CultureInfo.InvariantCulture) / 1048576).ToString("0.00", CultureInfo.InvariantCulture) : "?";
    }

    private static int Payload(EventWrittenEventArgs e, string name)
    {
        var i = e.PayloadNames?.IndexOf(name) ?? -1;
        return i >= 0 && e.Payload![i] is { } v ? Convert.ToInt32(v, CultureInfo.InvariantCulture) : -1;
    }
}

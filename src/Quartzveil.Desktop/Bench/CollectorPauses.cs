using System.Diagnostics.Tracing;
using System.Globalization;

namespace Quartzveil.Desktop;

/// <summary>
/// The collector's pauses over a stretch of the run, from the runtime's own GC events: each pause lasts from the
/// suspension of the threads to their restart. A background collection pauses twice, briefly; a blocking one once,
/// for all its work. What it reports is appended to the BENCH line as <c>gc_…</c> keys.
/// </summary>
internal sealed class CollectorPauses : EventListener
{
    private const string RuntimeSource = "Microsoft-Windows-DotNETRuntime";
    private const long GcKeyword = 0x1;

    // GCStart's Type: 0 blocking, 1 background, 2 a blocking one during a background one.
    private const uint BackgroundType = 1;

    // GCSuspendEEBegin's Reason: for a collection, or for the start of a background one.
    private const uint ForCollection = 1;
    private const uint ForBackgroundCollection = 6;

    private readonly object gate = new();
    private readonly List<double> pauses = [];
    private DateTime? suspended;
    private DateTime from = DateTime.MaxValue;
    private DateTime until = DateTime.MaxValue;
    private int collections;
    private int fullBlocking;
    private int fullBackground;
    private long countAtFrom;
    private TimeSpan totalAtFrom;
    private int gen2Counted;
    private TimeSpan pausedCounted;

    /// <summary>Counts from now on.</summary>
    public void Begin()
    {
        lock (gate)
        {
            from = DateTime.UtcNow;
            until = DateTime.MaxValue;
        }

        countAtFrom = GC.CollectionCount(2);
        totalAtFrom = GC.GetTotalPauseDuration();
    }

    /// <summary>Stops counting; events of the stretch still on their way are counted as they come.</summary>
    public void End()
    {
        lock (gate) until = DateTime.UtcNow;
        gen2Counted = (int)(GC.CollectionCount(2) - countAtFrom);
        pausedCounted = GC.GetTotalPauseDuration() - totalAtFrom;
    }

    /// <summary>The keys for the BENCH line, each with a leading space.</summary>
    public string Keys()
    {
        lock (gate)
        {
            static string N(double v) => v.ToString("0.000", CultureInfo.InvariantCulture);
            return $" gc_count={collections} gc_gen2={gen2Counted} gc_gen2_blocking={fullBlocking} gc_gen2_background={fullBackground}" +
                $" gc_pauses_over_2ms={pauses.Count(p => p > 2)} gc_pause_worst_ms={N(pauses.DefaultIfEmpty(0).Max())}" +
                $" gc_pause_total_ms={N(pausedCounted.TotalMilliseconds)}";
        }
    }

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == RuntimeSource) EnableEvents(source, EventLevel.Informational, (EventKeywords)GcKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        lock (gate)
        {
            var at = e.TimeStamp.ToUniversalTime();
            if (at < from || at > until) return;
            switch (e.EventName)
            {
                case "GCStart_V2":
                    collections++;
                    if (Payload(e, "Depth") < 2) break;
                    if (Payload(e, "Type") == BackgroundType) fullBackground++;
                    else fullBlocking++;
                    break;
                case "GCSuspendEEBegin_V1":
                    // The runtime stops its threads for other work too (the debugger, say): only the collector's count.
                    var reason = Payload(e, "Reason");
                    suspended = reason is ForCollection or ForBackgroundCollection ? at : null;
                    break;
                case "GCRestartEEEnd_V1" when suspended is { } began:
                    pauses.Add((at - began).TotalMilliseconds);
                    suspended = null;
                    break;
            }
        }
    }

    private static uint Payload(EventWrittenEventArgs e, string name)
    {
        var i = e.PayloadNames?.IndexOf(name) ?? -1;
        return i >= 0 && e.Payload?[i] is { } value ? Convert.ToUInt32(value, CultureInfo.InvariantCulture) : 0;
    }
}

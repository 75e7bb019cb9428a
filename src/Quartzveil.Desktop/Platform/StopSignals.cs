using System.Runtime.InteropServices;
using Quartzveil.Engine;

namespace Quartzveil.Desktop;

/// <summary>
/// Ctrl+C in a terminal, or the session logging out (SIGTERM), while the window plays: the frame loop is asked to
/// end as if the window were closed, in order and saved. A loop that never comes round to asking (its thread held up
/// in a call that does not return) must not make the signal useless: after <see cref="Grace"/>, or at a second
/// signal, the process ends where it stands, its log written out. The data folder's lock is the operating system's
/// and goes with the process. Before the loop listens, the runtime's own handling ends the process at once, which is
/// what a start wants.
/// </summary>
public sealed class StopSignals : IDisposable
{
    public static readonly TimeSpan Grace = TimeSpan.FromSeconds(3);

    private readonly List<PosixSignalRegistration> registrations = [];
    private readonly object gate = new();
    private Timer? deadline;
    private int signals;
    private volatile bool requested;
    private volatile bool heeded;

    private StopSignals()
    {
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM })
        {
            try
            {
                registrations.Add(PosixSignalRegistration.Create(signal, On));
            }
            catch (PlatformNotSupportedException)
            {
                // Not every system knows every signal; the window's close button still works there.
            }
        }
    }

    /// <summary>True once a signal has asked the game to end.</summary>
    public bool Requested => requested;

    public static StopSignals Listen() => new();

    /// <summary>The loop is over and the game ending in order (saving, say): no deadline holds it now, only a second signal.</summary>
    public void Heeded() => heeded = true;

    public void Dispose()
    {
        foreach (var r in registrations) r.Dispose();
        lock (gate) deadline?.Dispose();
    }

    private void On(PosixSignalContext context)
    {
        var code = 128 + (context.Signal == PosixSignal.SIGINT ? 2 : 15);
        context.Cancel = true;
        lock (gate)
        {
            // Ended from a thread of its own: the runtime's signal thread must be free to finish what it started.
            if (++signals > 1)
            {
                ThreadPool.QueueUserWorkItem(_ => EndNow(code));
                return;
            }

            requested = true;
            deadline = new Timer(_ =>
            {
                if (!heeded) EndNow(code);
            }, null, Grace, Timeout.InfiniteTimeSpan);
        }
    }

    // Exiting raises the process's exit event, on which every log writes out what it holds.
    private static void EndNow(int code)
    {
        Log.FlushAll();
        Environment.Exit(code);
    }
}

namespace Quartzveil.Engine;

/// <summary>
/// Writes the log's lines to standard output and the log file on a thread of its own, one line after the other
/// in the order they were handed over, so that a log line never costs the frame a write to a console or a disk.
/// The queue is bounded: a burst the writer cannot keep up with makes the writing thread wait for room, since a
/// line dropped or a queue grown without end would both be worse than a slow frame. Once stopped (disposed, or
/// the process exiting, or an exception going unhandled) it writes what is queued, and any later line is written
/// on the spot by the thread that writes it, so nothing logged is lost on the way out.
/// </summary>
internal sealed class LogWriter : IDisposable
{
    public const int Capacity = 4096;

    // A long burst still reaches the file every so many lines, for whoever follows the log while the game runs.
    private const int FlushEvery = 64;

    // Waking a sleeping thread costs the thread that writes a line more than all the rest of it (tens of
    // microseconds, the woken writer often taking its core there and then). So while lines come, the writer
    // looks for them every few milliseconds by itself; after a quiet second it sleeps until woken, so an idle
    // game costs nothing, and only the first line after such a quiet pays for the wake.
    private const int LookEveryMs = 5;
    private const int LooksBeforeSleep = 200;

    private static readonly List<LogWriter> Live = [];
    private static bool exitHooked;

    private readonly object gate = new();
    private readonly Line[] queue = new Line[Capacity];
    private readonly TextWriter? file;
    private readonly Thread? thread;
    private int head;
    private int count;
    private long handed;
    private long flushed;
    private bool sleeping;
    private int waitingForRoom;
    private bool stopping;
    private bool ended;

    /// <param name="background">False for a log that is already closed: every line is written on the spot.</param>
    public LogWriter(TextWriter? file, bool background = true)
    {
        this.file = file;
        if (!background)
        {
            ended = true;
            return;
        }

        thread = new Thread(Run) { IsBackground = true, Name = "log writer" };
        lock (Live)
        {
            Live.Add(this);
            if (!exitHooked)
            {
                exitHooked = true;
                // Both run while the game's own threads still may log: those lines are written on the spot.
                AppDomain.CurrentDomain.ProcessExit += (_, _) => StopAll();
                AppDomain.CurrentDomain.UnhandledException += (_, _) => StopAll();
            }
        }

        thread.Start();
    }

    /// <summary>Queues one line; <paramref name="console"/> is where standard output was at the moment it was written.</summary>
    public void Hand(TextWriter? console, string line)
    {
        lock (gate)
        {
            while (count == Capacity && !stopping)
            {
                Monitor.PulseAll(gate);
                waitingForRoom++;
                Monitor.Wait(gate);
                waitingForRoom--;
            }

            var next = new Line(console, line);
            if (stopping)
            {
                // Behind the lines still queued, which the writer finishes first.
                while (!ended) Monitor.Wait(gate);
                WriteLine(next);
                FlushFile();
                return;
            }

            queue[(head + count) % Capacity] = next;
            count++;
            handed++;
            if (sleeping) Monitor.PulseAll(gate);
        }
    }

    /// <summary>Returns once every line handed over before the call is written and the file flushed.</summary>
    public void Drain()
    {
        if (Thread.CurrentThread == thread) return;
        lock (gate)
        {
            var target = handed;
            if (flushed < target) Monitor.PulseAll(gate); // the writer may be between two looks
            while (flushed < target && !ended) Monitor.Wait(gate);
        }
    }

    /// <summary>Drains every writer of the process: before anything else is printed to the same standard output.</summary>
    public static void DrainAll() => EachLive(static w => w.Drain());

    /// <summary>Writes what is queued and ends the thread; later lines are written on the spot.</summary>
    public void Dispose()
    {
        lock (gate)
        {
            stopping = true;
            Monitor.PulseAll(gate);
        }

        if (thread is not null && Thread.CurrentThread != thread) thread.Join();
        lock (Live) Live.Remove(this);
    }

    private static void StopAll() => EachLive(static w => w.Dispose());

    private static void EachLive(Action<LogWriter> act)
    {
        LogWriter[] live;
        lock (Live) live = [.. Live];
        foreach (var w in live) act(w);
    }

    private void Run()
    {
        long written = 0;
        var quietLooks = 0;
        while (true)
        {
            Line next = default;
            bool flush;
            lock (gate)
            {
                while (count == 0 && written == flushed)
                {
                    if (stopping)
                    {
                        ended = true;
                        Monitor.PulseAll(gate);
                        return;
                    }

                    if (quietLooks < LooksBeforeSleep)
                    {
                        quietLooks++;
                        Monitor.Wait(gate, LookEveryMs);
                        continue;
                    }

                    sleeping = true;
                    Monitor.Wait(gate);
                    sleeping = false;
                }

                quietLooks = 0;

                flush = count == 0 || written - flushed >= FlushEvery;
                if (!flush)
                {
                    next = queue[head];
                    queue[head] = default;
                    head = (head + 1) % Capacity;
                    count--;
                    if (waitingForRoom > 0) Monitor.PulseAll(gate);
                }
            }

            if (flush)
            {
                FlushFile();
                lock (gate)
                {
                    flushed = written;
                    Monitor.PulseAll(gate);
                }
            }
            else
            {
                WriteLine(next);
                written++;
            }
        }
    }

    private void WriteLine(Line line)
    {
        Quietly(line.Console, line.Text);
        Quietly(file, line.Text);
    }

    private void FlushFile() => Quietly(file, null);

    // Writes the line, or with none flushes. This thread must outlive any one line: were it to stop, the game would
    // stop too, at the next full queue. Standard output closed under the game, or a full disk: the line still goes
    // to the other, and the game runs on.
    private static void Quietly(TextWriter? to, string? line)
    {
        try
        {
            if (line is null) to?.Flush();
            else to?.WriteLine(line);
        }
        catch (Exception)
        {
        }
    }

    private readonly record struct Line(TextWriter? Console, string Text);
}

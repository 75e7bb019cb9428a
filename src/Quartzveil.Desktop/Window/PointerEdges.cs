using System.Numerics;

namespace Quartzveil.Desktop;

/// <summary>
/// Turns the left button into the frame's press and release, recovering taps that Raylib cannot see.
/// Raylib compares the button's state at one poll with the state at the next, so a press and release that
/// reach the window between two polls (a trackpad tap, a quick click) leave no trace there. Where the system
/// also reports every press and release in order (<see cref="X11ButtonEvents"/>), read right after Raylib's
/// poll, the two views cover the same stretch of time: a press the system reported whose release came too,
/// and that Raylib did not see, is a tap Raylib lost, and it is delivered at once, press and release in the
/// same frame (the engine routes a tap's press before its release). Raylib's own edges are kept and go first
/// when they came first. Without the system's reports this is Raylib's view unchanged.
/// </summary>
public sealed class PointerEdges
{
    /// <summary>How many frames a press of one side waits for its counterpart from the other before it is judged alone.</summary>
    public const int Grace = 3;

    // Bounded so that a side that stops reporting cannot grow them; anything older than Grace is dropped anyway.
    private const int Longest = 16;

    private readonly Queue<long> seen = new(Longest);
    private readonly List<Reported> reported = new(Longest);
    private readonly Queue<(Edge Edge, Vector2 At)> outbox = new(Longest);
    private Reported? lastPress;
    private long frame;

    private enum Edge
    {
        Press,
        Release,
        Tap,
    }

    /// <summary>One frame's press and release, and where the pointer counts as being for them.</summary>
    /// <param name="pressed">Raylib saw the button go down at its last poll.</param>
    /// <param name="released">Raylib saw it come up.</param>
    /// <param name="down">Raylib holds the button down now.</param>
    /// <param name="system">What the system reported over the window since the last frame, in order: true a press, false a release.</param>
    /// <param name="pointer">Where the pointer is now.</param>
    /// <returns>Both edges together for a tap: its press, then its release.</returns>
    public (bool Pressed, bool Released, Vector2 Pointer) Next(bool pressed, bool released, bool down, ReadOnlySpan<bool> system, Vector2 pointer)
    {
        frame++;
        foreach (var press in system)
        {
            if (press) Report(pointer);
            // A release ends the last press; one whose press Raylib saw, or that came before listening began, is Raylib's.
            else if (lastPress is { } last) last.Released = true;
        }

        if (pressed) Match();

        // Raylib's presses went out when they came; one the system never confirms simply stops waiting.
        while (seen.TryPeek(out var mine) && frame - mine >= Grace) seen.Dequeue();

        // In the order they happened: the end of a held press before any tap after it, taps before a press held now.
        if (released) outbox.Enqueue((Edge.Release, pointer));
        for (var i = 0; i < reported.Count; i++)
        {
            var r = reported[i];
            // Released and not seen by Raylib: a lost tap, whole. Still held and not seen within Grace, it never
            // will be (it went to another window), unless Raylib holds an earlier press: then it came with a
            // release Raylib missed, and waits for its own.
            if (r.Released) outbox.Enqueue((Edge.Tap, r.At));
            else if (down || frame - r.Frame < Grace) continue;
            if (ReferenceEquals(r, lastPress)) lastPress = null;
            reported.RemoveAt(i--);
        }

        if (pressed) outbox.Enqueue((Edge.Press, pointer));
        while (outbox.Count > Longest) outbox.Dequeue();

        // One delivery a frame: a tap's release must not land on a press that came after it.
        if (!outbox.TryDequeue(out var next)) return (false, false, pointer);
        return next.Edge switch
        {
            Edge.Press => (true, false, next.At),
            Edge.Release => (false, true, pointer),
            _ => (true, true, next.At),
        };
    }

    private void Report(Vector2 pointer)
    {
        // Raylib saw this press first: its edge went out then.
        if (seen.TryDequeue(out _))
        {
            lastPress = null;
            return;
        }

        if (reported.Count == Longest) reported.RemoveAt(0);
        lastPress = new Reported(frame, pointer);
        reported.Add(lastPress);
    }

    // The press Raylib saw is the one still held at its poll: the latest the system reported that is not
    // released, else (it came up just after the poll) the latest released one.
    private void Match()
    {
        var i = reported.Count - 1;
        for (var j = i; j >= 0; j--)
        {
            if (reported[j].Released) continue;
            i = j;
            break;
        }

        if (i < 0)
        {
            if (seen.Count == Longest) seen.Dequeue();
            seen.Enqueue(frame);
            return;
        }

        if (ReferenceEquals(reported[i], lastPress)) lastPress = null;
        reported.RemoveAt(i);
    }

    private sealed class Reported(long frame, Vector2 at)
    {
        public long Frame => frame;
        public Vector2 At => at;
        public bool Released { get; set; }
    }
}

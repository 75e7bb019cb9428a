using System.Numerics;

namespace Quartzveil.Desktop;

/// <summary>
/// Turns the left button into the frame's press and release, recovering taps that Raylib cannot see.
/// Raylib compares the button's state at one poll with the state at the next, so a press and release that
/// reach the window between two polls (a trackpad tap, a quick click) leave no trace there. Where the system
/// also counts every press on its own (<see cref="X11ButtonEvents"/>), the two counts are held against each
/// other: a press the system reported that Raylib has not matched within a few frames is a tap Raylib lost,
/// and it is delivered as a press in one frame and a release in the next. Only presses are counted, since a
/// lost press always comes with its release (up–down–up between polls, or down–up–down while held). Without
/// the system's count this is Raylib's view unchanged.
/// </summary>
public sealed class PointerEdges
{
    /// <summary>How many frames a press waits for its counterpart from the other side before it is judged alone.</summary>
    public const int Grace = 3;

    // Bounded so that a side that stops reporting cannot grow them; anything older than Grace is dropped anyway.
    private const int Longest = 16;

    private readonly Queue<long> seen = new(Longest);
    private readonly List<(long Frame, Vector2 At)> reported = new(Longest);
    private readonly Queue<Vector2> lost = new(Longest);
    private readonly Queue<(bool Press, Vector2 At)> outbox = new(4);
    private long frame;

    /// <summary>One frame's press and release, and where the pointer counts as being for them.</summary>
    /// <param name="pressed">Raylib saw the button go down at its last poll.</param>
    /// <param name="released">Raylib saw it come up.</param>
    /// <param name="down">Raylib holds the button down now.</param>
    /// <param name="reportedPresses">Presses over the window the system reported since the last frame.</param>
    /// <param name="pointer">Where the pointer is now.</param>
    public (bool Pressed, bool Released, Vector2 Pointer) Next(bool pressed, bool released, bool down, int reportedPresses, Vector2 pointer)
    {
        frame++;
        // The system can report a press before Raylib has read the motion that came with it, so a report takes
        // the pointer from the frame after its own, when Raylib has caught up.
        for (var i = 0; i < reported.Count; i++)
        {
            if (reported[i].Frame == frame - 1) reported[i] = (reported[i].Frame, pointer);
        }

        if (pressed) Add(seen, frame);
        for (var i = 0; i < reportedPresses; i++)
        {
            if (reported.Count == Longest) reported.RemoveAt(0);
            reported.Add((frame, pointer));
        }

        // Which of several presses close together Raylib saw does not matter, only how many it missed.
        while (seen.Count > 0 && reported.Count > 0)
        {
            seen.Dequeue();
            reported.RemoveAt(0);
        }

        // Raylib's presses went out when they came; one the system never confirms simply stops waiting.
        while (seen.TryPeek(out var mine) && frame - mine >= Grace) seen.Dequeue();
        while (reported.Count > 0 && frame - reported[0].Frame >= Grace)
        {
            Add(lost, reported[0].At);
            reported.RemoveAt(0);
        }

        // One edge a frame, in order: a lost tap's release must not land on a press that came after it.
        if (pressed) outbox.Enqueue((true, pointer));
        if (released) outbox.Enqueue((false, pointer));
        // A lost tap happened with the button up; while it is held, the tap waits for the release.
        if (outbox.Count == 0 && !down && lost.TryDequeue(out var tap))
        {
            outbox.Enqueue((true, tap));
            outbox.Enqueue((false, tap));
        }

        if (!outbox.TryDequeue(out var edge)) return (false, false, pointer);
        return (edge.Press, !edge.Press, edge.Press ? edge.At : pointer);
    }

    private static void Add<T>(Queue<T> queue, T item)
    {
        if (queue.Count == Longest) queue.Dequeue();
        queue.Enqueue(item);
    }
}

using System.Diagnostics;

namespace Quartzveil.Desktop;

/// <summary>
/// The window's clock: when each frame starts, how long the last one took, and the rest until the next is due,
/// 60 a second when playing. Unpaced (scenarios) a frame follows the last at once.
/// </summary>
internal sealed class FramePacer(bool paced)
{
    private const double FrameSeconds = 1.0 / 60.0;

    private readonly Stopwatch clock = Stopwatch.StartNew();
    private double frameStarted;
    private double nextFrameAt;
    private long frameBegan;

    public bool Paced => paced;

    /// <summary>Starts a frame; the seconds since the previous one started.</summary>
    public float BeginFrame()
    {
        var now = clock.Elapsed.TotalSeconds;
        var dt = now - frameStarted;
        frameStarted = now;
        frameBegan = Stopwatch.GetTimestamp();
        return (float)dt;
    }

    /// <summary>
    /// When the frame being shown began, as a timestamp. The frame's share of time counts from its start, stepping
    /// included; a caller that shows frames without starting them has the frame start here.
    /// </summary>
    public long TakeFrameStart()
    {
        var began = frameBegan != 0 ? frameBegan : Stopwatch.GetTimestamp();
        frameBegan = 0;
        return began;
    }

    /// <summary>The frame's slot still has time for more than its drawing: where <see cref="Rest"/> would sleep to, a little left over.</summary>
    public bool SlotHasTime => clock.Elapsed.TotalSeconds < nextFrameAt + FrameSeconds - 0.002;

    /// <summary>
    /// Sleeps until the next frame is due, 60 a second. Raylib's WaitTime (and the frame cap built on it) spins
    /// through the last milliseconds; a plain sleep wakes well within a millisecond on Linux and macOS, and the
    /// input of the next frame is read as soon as it wakes. Due times follow a fixed cadence, so rounding the
    /// sleep to whole milliseconds does not add up.
    /// </summary>
    public void Rest()
    {
        if (!paced) return;
        var now = clock.Elapsed.TotalSeconds;
        nextFrameAt += FrameSeconds;
        // Behind by more than a frame (a long frame, a dragged window): the cadence starts again from now.
        if (nextFrameAt < now - FrameSeconds) nextFrameAt = now;
        var milliseconds = (int)Math.Round((nextFrameAt - now) * 1000);
        if (milliseconds > 0) Thread.Sleep(milliseconds);
    }
}

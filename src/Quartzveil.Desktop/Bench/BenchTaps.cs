using System.Diagnostics;
using Quartzveil.Engine;
using Quartzveil.Game;
using Quartzveil.Measure;
using Raylib_cs;

namespace Quartzveil.Desktop;

/// <summary>
/// The bench's taps at a player's pace: the route's steps (<see cref="BenchTapRoute"/>) sent as real X events
/// (<see cref="XTestTapper"/>) a second apart, every other one a touchpad's tap (press and release together),
/// the others held 40 ms. The answer to a tap is the first presented frame after its release whose content
/// differs from what was shown before it, told by the presenter's own fingerprint of a frame.
/// </summary>
internal sealed class BenchTaps(XTestTapper tapper, BenchTapRoute route, GameHooks hooks, int most, double paceSeconds)
{
    private const int HeldMs = 40;
    private static readonly TimeSpan AnswerWait = TimeSpan.FromSeconds(3);

    private readonly List<Camera> cameras = [];
    private BenchTap? tap;
    private int sent;
    private int fingerprintBefore;
    private int framesAfter;
    private int detours;
    private long lastAt = Stopwatch.GetTimestamp();

    public TapLatencies Latencies { get; } = new();

    /// <summary>Before a frame: counts the frames begun since the tap's release.</summary>
    public void BeforeFrame()
    {
        if (tap is { ReleasedAt: > 0 }) framesAfter++;
    }

    /// <summary>After a frame was played and shown; false once the route is over.</summary>
    public bool AfterFrame(Runtime runtime, GameWindow window, bool drew)
    {
        if (tap is { } current)
        {
            Watch(current, runtime, window, drew);
            return true;
        }

        if (Stopwatch.GetElapsedTime(lastAt).TotalSeconds < paceSeconds) return true;
        if (sent >= most) return false;
        if (route.Next(runtime) is not { } step)
        {
            // A view that passed on elsewhere, or a hotspot that led nowhere: back to the wall, untimed.
            if (route.Finished || route.Wall is null || ++detours > 20) return false;
            hooks.Goto(runtime, route.Wall);
            lastAt = Stopwatch.GetTimestamp();
            return true;
        }

        var at = window.Letterbox.ToScreen(BenchTapRoute.Spot(step.Target));
        var origin = Raylib.GetWindowPosition();
        tap = new BenchTap(step.Label, (int)MathF.Round(origin.X + at.X), (int)MathF.Round(origin.Y + at.Y), sent % 2 == 0 ? HeldMs : 0);
        sent++;
        framesAfter = 0;
        fingerprintBefore = Fingerprint(runtime, window);
        tapper.Send(tap);
        return true;
    }

    private void Watch(BenchTap current, Runtime runtime, GameWindow window, bool drew)
    {
        // Until the press goes out, what this frame shows is what the tap's answer must differ from.
        if (current.PressedAt == 0)
        {
            fingerprintBefore = Fingerprint(runtime, window);
            return;
        }

        if (current.ReleasedAt == 0) return;

        if (drew && window.LastDrawnAt > current.ReleasedAt && Fingerprint(runtime, window) != fingerprintBefore)
        {
            Latencies.Answered(current, Stopwatch.GetElapsedTime(current.ReleasedAt, window.LastDrawnAt).TotalMilliseconds, framesAfter);
            Done(current);
        }
        else if (Stopwatch.GetElapsedTime(current.ReleasedAt) > AnswerWait)
        {
            Latencies.NotAnswered();
            Done(current);
        }
    }

    private void Done(BenchTap current)
    {
        lastAt = current.ReleasedAt;
        tap = null;
    }

    private int Fingerprint(Runtime runtime, GameWindow window)
    {
        Camera.Active(runtime, cameras);
        return HashCode.Combine(
            SceneFingerprint.Of(runtime.DrawOrder(), window.Letterbox, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()), CameraView.Fingerprint(cameras));
    }
}

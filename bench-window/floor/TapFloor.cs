using System.Diagnostics;
using Quartzveil.Measure;
using Raylib_cs;

namespace Quartzveil.Floor;

/// <summary>
/// The tap floor: a window that changes its colour when a click ends (the button's release, which is what the
/// game answers too), taking the same real taps as the game's bench (<see cref="XTestTapper"/>) a second apart,
/// each held 40 ms: a plain Raylib loop cannot see a press and release that come between two of its frames.
/// Its loop is Raylib's own order at its best — the frame shown, the rest of its 1/60 s slept, the events read,
/// the next frame drawn — with the moment each frame reaches the screen taken right after the buffer swap.
/// </summary>
internal static class TapFloor
{
    private const int HeldMs = 40;
    private const double FrameSeconds = 1.0 / 60.0;
    private static readonly TimeSpan AnswerWait = TimeSpan.FromSeconds(3);
    private static readonly Color[] Colours = [new(0xF4, 0xEB, 0xD9, 0xFF), new(0x2B, 0x2D, 0x42, 0xFF)];

    public static int Run(int width, int height, int taps, double pace)
    {
        Raylib.InitWindow(width, height, "QUARTZVEIL2 floor");
        if (!Raylib.IsWindowReady()) return 2;
        // Paced by the loop itself, as the game is: Raylib's frame cap would wait after the swap, not before it.
        Raylib.SetTargetFPS(0);
        using var tapper = XTestTapper.Open(out var problem);
        if (tapper is null)
        {
            Console.Error.WriteLine("quartzveil-floor: " + problem);
            Raylib.CloseWindow();
            return 2;
        }

        try
        {
            var latencies = Tap(tapper, taps, pace);
            foreach (var line in latencies.Lines()) Console.Error.WriteLine(line);
            Console.Out.WriteLine(new BenchReport
            {
                Program = "floor",
                MemoryAtStart = BenchProbe.Memory(peak: false),
                MemoryPeak = BenchProbe.Memory(peak: true),
                More = [new("window", $"{Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}"), .. latencies.Keys("tap")],
            });
            return 0;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static TapLatencies Tap(XTestTapper tapper, int taps, double pace)
    {
        var latencies = new TapLatencies();
        var clock = Stopwatch.StartNew();
        var next = 0.0;
        var colour = 0;
        var colourBefore = 0;
        var sent = 0;
        var lastAt = Stopwatch.GetTimestamp();
        BenchTap? tap = null;
        var framesAfter = 0;
        while (!Raylib.WindowShouldClose())
        {
            if (tap is { ReleasedAt: > 0 }) framesAfter++;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Colours[colour]);
            // EndDrawing swaps, then reads the events; with no frame cap it does not wait.
            Raylib.EndDrawing();
            var presented = Stopwatch.GetTimestamp();
            // The frame just shown has the colour drawn into it: an answer once it differs from the colour the tap was made on.
            if (tap is { ReleasedAt: > 0 } current && colour != colourBefore)
            {
                latencies.Answered(current, Stopwatch.GetElapsedTime(current.ReleasedAt, presented).TotalMilliseconds, framesAfter);
                lastAt = current.ReleasedAt;
                tap = null;
            }
            else if (tap is { ReleasedAt: > 0 } late && Stopwatch.GetElapsedTime(late.ReleasedAt) > AnswerWait)
            {
                latencies.NotAnswered();
                lastAt = late.ReleasedAt;
                tap = null;
            }

            if (Raylib.IsMouseButtonReleased(MouseButton.Left)) colour = 1 - colour;
            if (tap is null && Stopwatch.GetElapsedTime(lastAt).TotalSeconds >= pace)
            {
                if (sent == taps) break;
                var origin = Raylib.GetWindowPosition();
                tap = new BenchTap($"floor{sent}", (int)origin.X + Raylib.GetScreenWidth() / 2, (int)origin.Y + Raylib.GetScreenHeight() / 2, HeldMs);
                sent++;
                framesAfter = 0;
                colourBefore = colour;
                tapper.Send(tap);
            }

            next += FrameSeconds;
            var now = clock.Elapsed.TotalSeconds;
            if (next < now - FrameSeconds) next = now;
            var ms = (int)Math.Round((next - now) * 1000);
            if (ms > 0) Thread.Sleep(ms);
            // Read again once rested, so that the next frame answers what came during the rest; the edges of
            // both reads are looked at, so none is lost between them.
            Raylib.PollInputEvents();
            if (Raylib.IsMouseButtonReleased(MouseButton.Left)) colour = 1 - colour;
        }

        return latencies;
    }
}

using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Quartzveil.Measure;

/// <summary>
/// A player's finger on the X server: taps sent through the XTEST extension from a thread of the bench, on a
/// connection of its own, so that they reach the window by the path a real click takes (X server → GLFW →
/// the program's input) while the program's own loop runs undisturbed. The pointer moves to the spot first,
/// as a hand does, then the button goes down, is held, and comes up; the release's moment is taken once the
/// server has processed it.
/// </summary>
public sealed class XTestTapper : IDisposable
{
    private const int LeftButton = 1;

    // How long the pointer rests on its spot before the press: a hand moves, then taps. A player's taps fall
    // anywhere within a frame; one rest for all would fall at one place in the program's frames each time,
    // as they follow its loop, so each rest is longer by a part of a frame, the same parts in every run.
    private const int MoveLeadMs = 150;
    private const double FrameMs = 1000.0 / 60.0;

    private readonly Random phase = new(21);

    private readonly IntPtr display;
    private readonly Thread thread;
    private readonly SemaphoreSlim asked = new(0);
    private volatile BenchTap? pending;
    private volatile bool stopping;

    private XTestTapper(IntPtr display)
    {
        this.display = display;
        thread = new Thread(Run) { IsBackground = true, Name = "bench taps" };
        thread.Start();
    }

    /// <summary>Null where there is no X server with XTEST (no DISPLAY, no libXtst); <paramref name="problem"/> says which.</summary>
    public static XTestTapper? Open(out string? problem)
    {
        problem = null;
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
            {
                problem = "no X display to send taps to";
                return null;
            }

            if (!XTestQueryExtension(display, out _, out _, out _, out _))
            {
                XCloseDisplay(display);
                problem = "the X server has no XTEST extension";
                return null;
            }

            return new XTestTapper(display);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            problem = "libX11 or libXtst is missing: " + e.Message;
            return null;
        }
    }

    /// <summary>Sends <paramref name="tap"/> on the tapper's thread; its <see cref="BenchTap.ReleasedAt"/> is set once the release is in.</summary>
    public void Send(BenchTap tap)
    {
        pending = tap;
        asked.Release();
    }

    public void Dispose()
    {
        stopping = true;
        asked.Release();
        thread.Join();
        XCloseDisplay(display);
    }

    private void Run()
    {
        while (true)
        {
            asked.Wait();
            if (stopping) return;
            if (pending is not { } tap) continue;
            XTestFakeMotionEvent(display, -1, tap.X, tap.Y, 0);
            XSync(display, false);
            Thread.Sleep(TimeSpan.FromMilliseconds(MoveLeadMs + phase.NextDouble() * FrameMs));
            XTestFakeButtonEvent(display, LeftButton, true, 0);
            if (tap.HoldMs > 0)
            {
                XSync(display, false);
                Volatile.Write(ref tap.PressedAtField, Stopwatch.GetTimestamp());
                Thread.Sleep(tap.HoldMs);
            }
            else
            {
                // A touchpad's tap: down and up together, so both reach the window between two of its frames.
                Volatile.Write(ref tap.PressedAtField, Stopwatch.GetTimestamp());
            }

            XTestFakeButtonEvent(display, LeftButton, false, 0);
            XSync(display, false);
            Volatile.Write(ref tap.ReleasedAtField, Stopwatch.GetTimestamp());
        }
    }

    private const string X11 = "libX11.so.6";
    private const string Xtst = "libXtst.so.6";

    [DllImport(X11)] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] private static extern int XSync(IntPtr display, [MarshalAs(UnmanagedType.Bool)] bool discard);

    [DllImport(Xtst)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static extern bool XTestQueryExtension(IntPtr display, out int eventBase, out int errorBase, out int major, out int minor);

    [DllImport(Xtst)] private static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, nuint delay);
    [DllImport(Xtst)] private static extern int XTestFakeButtonEvent(IntPtr display, uint button, [MarshalAs(UnmanagedType.Bool)] bool press, nuint delay);
}

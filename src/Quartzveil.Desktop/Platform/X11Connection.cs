using System.Runtime.InteropServices;

namespace Quartzveil.Desktop;

/// <summary>
/// The few Xlib calls every listener of ours needs, and how a connection of its own is opened: the game asks the
/// X server things Raylib does not pass on, without touching the connection Raylib's window lives on.
/// </summary>
internal static unsafe class X11Connection
{
    public const string Library = "libX11.so.6";

    /// <summary>A new connection to the display, or zero where there is no X server (not Linux, Wayland only, no libX11).</summary>
    public static IntPtr TryOpen()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return IntPtr.Zero;
        try
        {
            return XOpenDisplay(IntPtr.Zero);
        }
        catch (DllNotFoundException)
        {
            return IntPtr.Zero;
        }
    }

    [DllImport(Library)] public static extern int XCloseDisplay(IntPtr display);
    [DllImport(Library)] public static extern int XPending(IntPtr display);
    [DllImport(Library)] public static extern int XNextEvent(IntPtr display, void* e);
    [DllImport(Library)] private static extern IntPtr XOpenDisplay(IntPtr name);
}

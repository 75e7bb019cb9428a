using System.Runtime.InteropServices;

namespace Quartzveil.Desktop;

/// <summary>
/// Asks, before Raylib does, whether a window can be opened at all: Raylib 5.5 crashes inside InitWindow when
/// GLFW finds no display, so the game would die instead of saying why. Its Linux build speaks X11 only
/// (XWayland serves Wayland desktops), so there it takes an X display that really answers.
/// </summary>
public static class DisplayProbe
{
    /// <returns>Null when a window can be opened, otherwise why not.</returns>
    /// <param name="monitor">The size of the monitor the window will open on, when the display tells it (X11); null elsewhere.</param>
    public static string? Problem(out (int Width, int Height)? monitor)
    {
        monitor = null;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return "No window can be opened: DISPLAY is not set (the game needs an X11 display, or XWayland on a Wayland desktop).";
        return CanOpenX11Display(out monitor) ? null : $"No window can be opened: the X display '{display}' does not answer.";
    }

    private static unsafe bool CanOpenX11Display(out (int Width, int Height)? monitor)
    {
        monitor = null;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return false;
        try
        {
            if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close))
                return false;
            var connection = ((delegate* unmanaged<IntPtr, IntPtr>)open)(IntPtr.Zero);
            if (connection == IntPtr.Zero) return false;
            // Asked on the same connection: the size the window is planned for costs no second one.
            monitor = X11Monitor.PrimarySize(x11, connection);
            ((delegate* unmanaged<IntPtr, int>)close)(connection);
            return true;
        }
        finally
        {
            NativeLibrary.Free(x11);
        }
    }
}

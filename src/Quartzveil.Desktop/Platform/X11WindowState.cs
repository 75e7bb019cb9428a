using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Quartzveil.Desktop;

/// <summary>
/// Whether the window manager has minimised the game's window, as the X server tells it. GLFW does not pass the
/// iconify on under every window manager, so Raylib's flag alone can stay false while the window is gone. The window
/// manager's own record is on the window: WM_STATE Iconic, or _NET_WM_STATE_HIDDEN. This reads them on a connection
/// of its own, once when the window is found and then only when the server says one of them changed.
/// </summary>
public sealed unsafe class X11WindowState : IDisposable
{
    private const int IconicState = 3;
    private const int PropertyNotify = 28;
    private const long PropertyChangeMask = 1L << 22;
    private const nuint AnyPropertyType = 0;
    private const int Success = 0;

    // Until the window turns up (its properties may come a moment after it), it is looked for this often.
    private static readonly TimeSpan SearchEvery = TimeSpan.FromSeconds(0.5);

    private readonly IntPtr display;
    private readonly nuint wmState;
    private readonly nuint netWmState;
    private readonly nuint netWmStateHidden;
    private readonly nuint netWmPid;
    private readonly nuint netClientList;
    private readonly Stopwatch sinceSearch = new();
    private nuint window;
    private bool minimized;
    private bool disposed;

    private X11WindowState(IntPtr display)
    {
        this.display = display;
        wmState = XInternAtom(display, "WM_STATE", false);
        netWmState = XInternAtom(display, "_NET_WM_STATE", false);
        netWmStateHidden = XInternAtom(display, "_NET_WM_STATE_HIDDEN", false);
        netWmPid = XInternAtom(display, "_NET_WM_PID", false);
        netClientList = XInternAtom(display, "_NET_CLIENT_LIST", false);
    }

    /// <summary>Null where there is no X server to ask (not Linux, Wayland without X, no libX11).</summary>
    public static X11WindowState? Open()
    {
        var display = X11Connection.TryOpen();
        return display == IntPtr.Zero ? null : new X11WindowState(display);
    }

    /// <summary>True while the window manager keeps the window minimised. Cheap enough for every frame: no round trip unless something changed.</summary>
    public bool Minimized()
    {
        if (disposed) return false;
        if (window == 0)
        {
            if (sinceSearch.IsRunning && sinceSearch.Elapsed < SearchEvery) return false;
            sinceSearch.Restart();
            window = FindOwnWindow();
            if (window == 0) return false;
            // Selected before the first read, so a change between the two still arrives as an event.
            XSelectInput(display, window, (nint)PropertyChangeMask);
            minimized = ReadMinimized();
            return minimized;
        }

        var changed = false;
        var buffer = stackalloc nint[24];
        var e = (XPropertyEvent*)buffer;
        while (X11Connection.XPending(display) > 0)
        {
            X11Connection.XNextEvent(display, buffer);
            if (e->Type == PropertyNotify && e->Window == window && (e->Atom == wmState || e->Atom == netWmState)) changed = true;
        }

        if (changed) minimized = ReadMinimized();
        return minimized;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        X11Connection.XCloseDisplay(display);
    }

    private bool ReadMinimized()
    {
        using (var state = Property(window, wmState))
        {
            if (state.Format == 32 && state.Count >= 1 && state.Item(0) == IconicState) return true;
        }

        using var net = Property(window, netWmState);
        if (net.Format != 32) return false;
        for (var i = 0; i < net.Count; i++)
        {
            if ((nuint)net.Item(i) == netWmStateHidden) return true;
        }

        return false;
    }

    /// <summary>
    /// The top-level window GLFW made for this process: it carries our process id in _NET_WM_PID. A window manager
    /// lists the windows it manages on the root; without that list, the root's children and theirs (a reparenting
    /// manager's frames) are looked through.
    /// </summary>
    private nuint FindOwnWindow()
    {
        // Other clients' windows may go away while they are looked at; the default handler would end the game for it.
        delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int> ignore = &IgnoreError;
        var previous = XSetErrorHandler((IntPtr)ignore);
        try
        {
            var root = XDefaultRootWindow(display);
            using var clients = Property(root, netClientList);
            if (clients.Format == 32 && clients.Count > 0)
            {
                for (var i = 0; i < clients.Count; i++)
                {
                    if (IsOurs((nuint)clients.Item(i))) return (nuint)clients.Item(i);
                }

                return 0;
            }

            return Search(root, depth: 2);
        }
        finally
        {
            XSync(display, false);
            XSetErrorHandler(previous);
        }
    }

    private nuint Search(nuint parent, int depth)
    {
        if (XQueryTree(display, parent, out _, out _, out var children, out var count) == 0 || children == null) return 0;
        try
        {
            for (var i = 0; i < count; i++)
            {
                if (IsOurs(children[i])) return children[i];
            }

            if (depth <= 1) return 0;
            for (var i = 0; i < count; i++)
            {
                var found = Search(children[i], depth - 1);
                if (found != 0) return found;
            }

            return 0;
        }
        finally
        {
            XFree(children);
        }
    }

    private bool IsOurs(nuint candidate)
    {
        using var pid = Property(candidate, netWmPid);
        return pid.Format == 32 && pid.Count == 1 && pid.Item(0) == Environment.ProcessId;
    }

    private PropertyValue Property(nuint of, nuint name)
    {
        // 64 items is more than any of the properties read here holds on a sane desktop (the client list aside,
        // where our window, being new, tends to come last: it is read whole).
        var length = name == netClientList ? 1 << 16 : 64;
        var status = XGetWindowProperty(display, of, name, 0, length, false, AnyPropertyType, out _, out var format, out var count, out _, out var data);
        if (status != Success || data == null) return default;
        return new PropertyValue(format, (int)count, data);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int IgnoreError(IntPtr display, IntPtr error) => 0;

    /// <summary>A property as Xlib hands it over: items of format 32 are C longs, whatever their name says.</summary>
    private readonly struct PropertyValue(int format, int count, byte* data) : IDisposable
    {
        public int Format => format;
        public int Count => data == null ? 0 : count;
        public long Item(int i) => ((nint*)data)[i];

        public void Dispose()
        {
            if (data != null) XFree(data);
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XPropertyEvent
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public IntPtr Display;
        public nuint Window;
        public nuint Atom;
        public nuint Time;
        public int State;
    }

    private const string X11 = X11Connection.Library;

    [DllImport(X11)] private static extern nuint XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] private static extern int XSelectInput(IntPtr display, nuint window, nint mask);
    [DllImport(X11)] private static extern int XFree(void* data);
    [DllImport(X11)] private static extern IntPtr XSetErrorHandler(IntPtr handler);

    [DllImport(X11)]
    private static extern int XSync(IntPtr display, [MarshalAs(UnmanagedType.Bool)] bool discard);

    [DllImport(X11)]
    private static extern nuint XInternAtom(IntPtr display, [MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.Bool)] bool onlyIfExists);

    [DllImport(X11)]
    private static extern int XQueryTree(IntPtr display, nuint window, out nuint root, out nuint parent, out nuint* children, out uint count);

    [DllImport(X11)]
    private static extern int XGetWindowProperty(
        IntPtr display, nuint window, nuint property, nint offset, nint length, [MarshalAs(UnmanagedType.Bool)] bool delete,
        nuint requestedType, out nuint actualType, out int format, out nuint count, out nuint bytesAfter, out byte* data);
}

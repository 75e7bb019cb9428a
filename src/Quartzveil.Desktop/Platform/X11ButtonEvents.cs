using System.Runtime.InteropServices;

namespace Quartzveil.Desktop;

/// <summary>
/// Every press and release of the left button, in order, as the X server reports them. Raylib only keeps
/// the button's state, so its window needs a second opinion to notice a tap that came and went between two
/// frames. This listens on a connection of its own for the input extension's raw button events: they go to
/// every client that asks, alongside the usual delivery (nothing is taken from Raylib's window), even while
/// another client grabs the pointer. They say nothing about where the pointer was, so the caller keeps only those that
/// happen while the pointer is over the game's window.
/// </summary>
public sealed unsafe class X11ButtonEvents : IDisposable
{
    private const int GenericEvent = 35;
    private const int MappingNotify = 34;
    private const int RawButtonPress = 15;
    private const int RawButtonRelease = 16;
    private const int AllMasterDevices = 1;
    private const int LeftButton = 1;

    private readonly IntPtr display;
    private readonly int opcode;
    private readonly byte[] buttonMap = new byte[256];
    private int mappedButtons;
    private bool disposed;

    private X11ButtonEvents(IntPtr display, int opcode)
    {
        this.display = display;
        this.opcode = opcode;
        ReadButtonMap();
    }

    /// <summary>Null where there is no X server that reports raw button events (not Linux, or an input extension older than 2.1).</summary>
    public static X11ButtonEvents? Open()
    {
        var display = X11Connection.TryOpen();
        if (display == IntPtr.Zero) return null;
        try
        {
            if (Listen(display, out var opcode)) return new X11ButtonEvents(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No libXi: the window still has Raylib's view of the button.
        }

        X11Connection.XCloseDisplay(display);
        return null;
    }

    /// <summary>The left button's presses (true) and releases (false) since the last call, in order, added to <paramref name="into"/>.</summary>
    public void Drain(List<bool> into)
    {
        if (disposed) return;
        var buffer = stackalloc nint[24];
        var cookie = (XGenericEventCookie*)buffer;
        while (X11Connection.XPending(display) > 0)
        {
            X11Connection.XNextEvent(display, buffer);
            if (cookie->Type == MappingNotify)
            {
                // Someone swapped the buttons (a left-handed setting): raw events still carry the physical button.
                ReadButtonMap();
                continue;
            }

            if (cookie->Type != GenericEvent || cookie->Extension != opcode) continue;
            if (XGetEventData(display, cookie) == 0) continue;
            try
            {
                if (cookie->EvType is RawButtonPress or RawButtonRelease && Logical(((XIRawEvent*)cookie->Data)->Detail) == LeftButton)
                    into.Add(cookie->EvType == RawButtonPress);
            }
            finally
            {
                XFreeEventData(display, cookie);
            }
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        X11Connection.XCloseDisplay(display);
    }

    private static bool Listen(IntPtr display, out int opcode)
    {
        if (!XQueryExtension(display, "XInputExtension", out opcode, out _, out _)) return false;
        // 2.1 is the first version whose raw events also arrive while another client grabs the pointer.
        int major = 2, minor = 2;
        if (XIQueryVersion(display, ref major, ref minor) != 0 || major < 2 || (major == 2 && minor < 1)) return false;

        var mask = stackalloc byte[4];
        // Releases too: a press Raylib missed is told apart from one it will see by its release having come.
        mask[RawButtonPress >> 3] |= 1 << (RawButtonPress & 7);
        mask[RawButtonRelease >> 3] |= 1 << (RawButtonRelease & 7);
        var selection = new XIEventMask { DeviceId = AllMasterDevices, MaskLength = 4, Mask = mask };
        if (XISelectEvents(display, XDefaultRootWindow(display), &selection, 1) != 0) return false;
        XFlush(display);
        return true;
    }

    private int Logical(int physical) => physical >= 1 && physical <= mappedButtons ? buttonMap[physical - 1] : physical;

    private void ReadButtonMap()
    {
        fixed (byte* map = buttonMap) mappedButtons = XGetPointerMapping(display, map, buttonMap.Length);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XGenericEventCookie
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public IntPtr Display;
        public int Extension;
        public int EvType;
        public uint Cookie;
        public void* Data;
    }

    // Only the leading fields are read; the valuators that follow are not needed.
    [StructLayout(LayoutKind.Sequential)]
    private struct XIRawEvent
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public IntPtr Display;
        public int Extension;
        public int EvType;
        public nuint Time;
        public int DeviceId;
        public int SourceId;
        public int Detail;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    private const string X11 = X11Connection.Library;
    private const string Xi = "libXi.so.6";

    [DllImport(X11)] private static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] private static extern int XFlush(IntPtr display);
    [DllImport(X11)] private static extern int XGetEventData(IntPtr display, XGenericEventCookie* cookie);
    [DllImport(X11)] private static extern void XFreeEventData(IntPtr display, XGenericEventCookie* cookie);
    [DllImport(X11)] private static extern int XGetPointerMapping(IntPtr display, byte* map, int count);

    [DllImport(X11)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static extern bool XQueryExtension(IntPtr display, [MarshalAs(UnmanagedType.LPUTF8Str)] string name, out int opcode, out int firstEvent, out int firstError);

    [DllImport(Xi)] private static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [DllImport(Xi)] private static extern int XISelectEvents(IntPtr display, IntPtr window, XIEventMask* masks, int count);
}

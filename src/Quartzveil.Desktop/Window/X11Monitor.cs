using System.Runtime.InteropServices;

namespace Quartzveil.Desktop;

/// <summary>
/// The size of the monitor GLFW will call primary, read from the X server before any window exists: the game
/// plans its window (and the size its first scene sees) while the window is still being opened. It follows
/// GLFW's own choice: the RandR primary output when it is connected and lit, otherwise the first output that
/// is; without RandR, the whole X screen.
/// </summary>
internal static unsafe class X11Monitor
{
    // RandR's structures, as laid out on a 64-bit system (Time and XIDs are unsigned longs).
    private const int ResourcesOutputCount = 32;
    private const int ResourcesOutputs = 40;
    private const int OutputInfoCrtc = 8;
    private const int OutputInfoConnection = 48;
    private const int CrtcInfoWidth = 16;
    private const int CrtcInfoHeight = 20;
    private const ushort Connected = 0;

    public static (int Width, int Height)? PrimarySize(IntPtr x11, IntPtr display)
    {
        if (IntPtr.Size != 8) return null;
        if (!NativeLibrary.TryGetExport(x11, "XDefaultRootWindow", out var rootOf) ||
            !NativeLibrary.TryGetExport(x11, "XDefaultScreen", out var screenOf) ||
            !NativeLibrary.TryGetExport(x11, "XDisplayWidth", out var widthOf) ||
            !NativeLibrary.TryGetExport(x11, "XDisplayHeight", out var heightOf))
            return null;
        var root = ((delegate* unmanaged<IntPtr, nuint>)rootOf)(display);
        if (RandRSize(display, root) is { } size) return size;
        var screen = ((delegate* unmanaged<IntPtr, int>)screenOf)(display);
        return Sensible(((delegate* unmanaged<IntPtr, int, int>)widthOf)(display, screen), ((delegate* unmanaged<IntPtr, int, int>)heightOf)(display, screen));
    }

    private static (int Width, int Height)? RandRSize(IntPtr display, nuint root)
    {
        // Never unloaded: the extension hooks itself into the connection (to be called when it closes), and GLFW
        // loads the same library again a moment later.
        if (!NativeLibrary.TryLoad("libXrandr.so.2", out var randr)) return null;
        if (!NativeLibrary.TryGetExport(randr, "XRRQueryVersion", out var versionOf) ||
            !NativeLibrary.TryGetExport(randr, "XRRGetScreenResourcesCurrent", out var resourcesOf) ||
            !NativeLibrary.TryGetExport(randr, "XRRFreeScreenResources", out var freeResources) ||
            !NativeLibrary.TryGetExport(randr, "XRRGetOutputPrimary", out var primaryOf) ||
            !NativeLibrary.TryGetExport(randr, "XRRGetOutputInfo", out var outputOf) ||
            !NativeLibrary.TryGetExport(randr, "XRRFreeOutputInfo", out var freeOutput) ||
            !NativeLibrary.TryGetExport(randr, "XRRGetCrtcInfo", out var crtcOf) ||
            !NativeLibrary.TryGetExport(randr, "XRRFreeCrtcInfo", out var freeCrtc))
            return null;
        // The calls below came with RandR 1.3; an older server (or none) leaves the whole screen, as GLFW does.
        int major, minor;
        if (((delegate* unmanaged<IntPtr, int*, int*, int>)versionOf)(display, &major, &minor) == 0 || major * 100 + minor < 103) return null;
        var resources = ((delegate* unmanaged<IntPtr, nuint, byte*>)resourcesOf)(display, root);
        if (resources is null) return null;
        try
        {
            var primary = ((delegate* unmanaged<IntPtr, nuint, nuint>)primaryOf)(display, root);
            var count = *(int*)(resources + ResourcesOutputCount);
            var outputs = *(nuint**)(resources + ResourcesOutputs);
            (int, int)? first = null;
            for (var i = 0; i < count; i++)
            {
                var info = ((delegate* unmanaged<IntPtr, byte*, nuint, byte*>)outputOf)(display, resources, outputs[i]);
                if (info is null) continue;
                try
                {
                    var crtc = *(nuint*)(info + OutputInfoCrtc);
                    if (crtc == 0 || *(ushort*)(info + OutputInfoConnection) != Connected) continue;
                    var crtcInfo = ((delegate* unmanaged<IntPtr, byte*, nuint, byte*>)crtcOf)(display, resources, crtc);
                    if (crtcInfo is null) continue;
                    // The CRTC's size is the monitor's on the screen, a rotation already applied.
                    var size = Sensible((int)*(uint*)(crtcInfo + CrtcInfoWidth), (int)*(uint*)(crtcInfo + CrtcInfoHeight));
                    ((delegate* unmanaged<byte*, void>)freeCrtc)(crtcInfo);
                    if (size is null) continue;
                    if (outputs[i] == primary) return size;
                    first ??= size;
                }
                finally
                {
                    ((delegate* unmanaged<byte*, void>)freeOutput)(info);
                }
            }

            return first;
        }
        finally
        {
            ((delegate* unmanaged<byte*, void>)freeResources)(resources);
        }
    }

    private static (int Width, int Height)? Sensible(int width, int height) => width > 0 && height > 0 && width < 1 << 16 && height < 1 << 16 ? (width, height) : null;
}

using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Quartzveil.Desktop;

/// <summary>
/// Keeps ALSA's own error printing quiet while the audio device is looked for. Raylib's audio backend tries one
/// ALSA device name after another, and on a machine without a sound card the library prints every failed
/// attempt to standard error: dozens of lines before the game can say, once, that it runs muted.
/// The handler is process-wide, so it goes back to ALSA's own as soon as the search is over; errors while
/// sound plays (a device pulled out) still print as they always did.
/// </summary>
public static class AlsaErrorHandler
{
    /// <summary>Quiet until disposed; nothing happens where there is no ALSA (Windows, macOS, a Linux without it).</summary>
    public static IDisposable Quiet()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out var alsa)) return Nothing.Instance;
        if (!NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var setHandler))
        {
            NativeLibrary.Free(alsa);
            return Nothing.Instance;
        }

        return new Scope(alsa, setHandler);
    }

    // ALSA declares the handler variadic; one that reads none of its arguments is safe to hand it on every ABI
    // Linux runs on, since the caller cleans up what it passed.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(IntPtr file, int line, IntPtr function, int error, IntPtr format)
    {
    }

    private sealed unsafe class Scope : IDisposable
    {
        private readonly IntPtr alsa;
        private readonly delegate* unmanaged[Cdecl]<IntPtr, int> setHandler;
        private bool disposed;

        public Scope(IntPtr alsa, IntPtr setHandler)
        {
            this.alsa = alsa;
            this.setHandler = (delegate* unmanaged[Cdecl]<IntPtr, int>)setHandler;
            delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void> ignore = &Ignore;
            this.setHandler((IntPtr)ignore);
        }

        public void Dispose()
        {
            if (disposed) return;
            disposed = true;
            // A null handler is ALSA's way of asking for its default printer back.
            setHandler(IntPtr.Zero);
            // The audio backend holds its own reference when it opened a device, so this only drops ours.
            NativeLibrary.Free(alsa);
        }
    }

    private sealed class Nothing : IDisposable
    {
        public static readonly Nothing Instance = new();

        public void Dispose()
        {
        }
    }
}

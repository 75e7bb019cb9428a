using System.Runtime.InteropServices;
using Quartzveil.Engine;
using Raylib_cs;

namespace Quartzveil.Desktop;

/// <summary>
/// The pointer and keys of each frame, the pointer in design pixels. The window's events are read here, when
/// the frame starts, so that the frame answers everything that came while the last one rested. A tap too quick
/// for Raylib to see (down and up between two frames) is recovered from the system's own button events where
/// it reports them (X11), read right after, and arrives whole in this frame: its press, then its release.
/// </summary>
internal sealed class InputReader(X11ButtonEvents? buttonEvents) : IDisposable
{
    private readonly PointerEdges pointerEdges = new();
    private readonly List<bool> reported = new(8);
    private InputSnapshot lastInput = InputSnapshot.None;

    /// <param name="letterbox">How the canvas sat on screen in the last frame shown.</param>
    public InputSnapshot Read(Letterbox letterbox)
    {
        Raylib.PollInputEvents();
        var pointer = letterbox.ToDesign(Raylib.GetMousePosition());
        reported.Clear();
        buttonEvents?.Drain(reported);
        // The system reports clicks anywhere on the screen; only those over this window are the game's.
        if (!Raylib.IsCursorOnScreen()) reported.Clear();
        var (pressed, released, at) = pointerEdges.Next(
            Raylib.IsMouseButtonPressed(MouseButton.Left),
            Raylib.IsMouseButtonReleased(MouseButton.Left),
            Raylib.IsMouseButtonDown(MouseButton.Left),
            CollectionsMarshal.AsSpan(reported),
            pointer);
        var back = BackKeyReleased();
        // The same input as the frame before (the usual case: nothing pressed, the pointer still) is the same
        // snapshot, so a still frame allocates nothing.
        if (lastInput.Pointer != at || lastInput.Pressed != pressed || lastInput.Released != released || lastInput.BackReleased != back)
            lastInput = new InputSnapshot { Pointer = at, Pressed = pressed, Released = released, BackReleased = back };
        return lastInput;
    }

    public void Dispose() => buttonEvents?.Dispose();

    // Like a quick tap, a quick press of Escape (down and up between two frames) leaves the key's state as it
    // was; only Raylib's queue of pressed keys still tells of it.
    private static bool BackKeyReleased()
    {
        var queued = false;
        for (var key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
        {
            if (key == (int)KeyboardKey.Escape) queued = true;
        }

        return Raylib.IsKeyReleased(KeyboardKey.Escape) || (queued && Raylib.IsKeyUp(KeyboardKey.Escape));
    }
}

using Quartzveil.Engine;
using Raylib_cs;

namespace Quartzveil.Desktop;

/// <summary>
/// The pointer and keys of each frame, the pointer in design pixels. A tap too quick for Raylib to see (down
/// and up between two frames) is recovered from the system's own button events where it reports them
/// (X11), and arrives as a press in one frame and a release in the next.
/// </summary>
internal sealed class InputReader(X11ButtonEvents? buttonEvents) : IDisposable
{
    private readonly PointerEdges pointerEdges = new();
    private InputSnapshot lastInput = InputSnapshot.None;

    /// <param name="letterbox">How the canvas sat on screen in the last frame shown.</param>
    public InputSnapshot Read(Letterbox letterbox)
    {
        var pointer = letterbox.ToDesign(Raylib.GetMousePosition());
        var reported = buttonEvents?.DrainPresses() ?? 0;
        // The system reports clicks anywhere on the screen; only those over this window are the game's.
        if (!Raylib.IsCursorOnScreen()) reported = 0;
        var (pressed, released, at) = pointerEdges.Next(
            Raylib.IsMouseButtonPressed(MouseButton.Left),
            Raylib.IsMouseButtonReleased(MouseButton.Left),
            Raylib.IsMouseButtonDown(MouseButton.Left),
            reported,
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

namespace Quartzveil.Desktop;

/// <summary>
/// The window's size, decided once before the window opens: the main thread opens the window at
/// <see cref="Windowed"/>, and the start thread boots the first scene on <see cref="Drawn"/>, so the first
/// scene's camera fittings see the size the game will draw into, not a guess. Later changes (a resize, full
/// screen switched) reach the runtime every frame, from the window itself.
/// </summary>
public sealed record WindowPlan((int Width, int Height) Windowed, (int Width, int Height)? Monitor, bool Fullscreen)
{
    /// <summary>What the game draws into: the whole monitor when the player chose full screen, otherwise the window.</summary>
    public (int Width, int Height) Drawn => Fullscreen && Monitor is { } monitor ? monitor : Windowed;

    /// <param name="asked">The size the command line gave; null fits the preferred size to the monitor.</param>
    /// <param name="monitor">The monitor's size, when the display told it before the window opened.</param>
    /// <param name="choices">The player's remembered choices (desktop.json): full screen or not.</param>
    public static WindowPlan Decide((int Width, int Height)? asked, (int Width, int Height)? monitor, DesktopSettings choices) =>
        new(WindowedSize(asked, monitor), monitor, choices.Fullscreen);

    /// <summary>The window's size before any full screen; the main thread opens the window at it.</summary>
    public static (int Width, int Height) WindowedSize((int Width, int Height)? asked, (int Width, int Height)? monitor) =>
        asked ?? (monitor is { } m ? GameWindow.InitialSize(m.Width, m.Height) : (GameWindow.PreferredWidth, GameWindow.PreferredHeight));
}

using Quartzveil.Engine;

namespace Quartzveil.Desktop;

/// <summary>
/// The window Raylib opened and the X11 listeners that started with it, until a <see cref="GameWindow"/> takes
/// them over (see <see cref="GameWindow.OpenNative"/>).
/// </summary>
internal sealed record NativeWindow(SystemLanguage TitleLanguage, X11ButtonEvents? ButtonEvents, X11WindowState? WindowState);

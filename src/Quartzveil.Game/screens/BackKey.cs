using Quartzveil.Engine;

namespace Quartzveil.Game;

/// <summary>The back key as every screen reads it.</summary>
internal static class BackKey
{
    /// <summary>
    /// The platforms with a back key: Android, and the desktop, where Escape is the only one a player has.
    /// </summary>
    public static bool Exists(Runtime runtime) => runtime.System.Platform is RuntimePlatform.Android or RuntimePlatform.Desktop;

    /// <summary>The back key was released this frame, the screen is shown, and no other screen has used the press.</summary>
    public static bool Released(Component screen) =>
        Exists(screen.Runtime) && screen.Object.ActiveInHierarchy && screen.Runtime.TakeBackKey(screen.Object);
}

using System.Globalization;
using Quartzveil.Engine;

namespace Quartzveil.Game;

/// <summary>
/// Counts how long the escape takes, in whole seconds kept as the saved game value "playSeconds". It sits in the
/// room's scene, so it counts only while the room is shown, and it counts nothing while something holds it
/// (<see cref="Hold"/>: a card of ours over the room) or the app is in the background, where no frame runs. The
/// item card is the room's own: reading a clue on it is playing, so it does not hold the count. What it has
/// counted goes into the save with every save of progress, when the app goes to the background and when the
/// room is left (for the ending, the title or a quit).
/// </summary>
public class PlayTime : Component
{
    public const string Value = "playSeconds";

    // The part of a second counted but not yet kept: a frame is far shorter than the second the save keeps.
    private double carry;

    /// <summary>The play time so far, in whole seconds.</summary>
    public static int Seconds => Settings.values[Value];

    /// <summary>True while anything holds the count.</summary>
    public static bool IsHeld => Holds.Count > 0;

    private static HashSet<string> Holds => GameState.Current.PlayTimeHolds;

    /// <summary>Stops the count for <paramref name="reason"/> (a card's name) until <see cref="Release"/> with the same reason.</summary>
    public static void Hold(string reason) => Holds.Add(reason);

    public static void Release(string reason) => Holds.Remove(reason);

    /// <summary>"m:ss", or "h:mm:ss" from an hour on: the same digits in both languages.</summary>
    public static string Format(int seconds)
    {
        var s = Math.Max(seconds, 0);
        return s >= 3600
            ? string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}:{2:00}", s / 3600, s / 60 % 60, s % 60)
            : string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}", s / 60, s % 60);
    }

    public override void OnFrame(float dt)
    {
        if (Runtime.Paused || IsHeld) return;
        carry += dt;
        if (carry < 1d) return;
        var whole = (int)carry;
        carry -= whole;
        Settings.values[Value] = Seconds + whole;
    }

    // An app in the background may be ended without another word; the runtime writes the save right after this.
    public override void OnAppPaused(bool paused)
    {
        if (paused) Settings.SaveValues();
    }

    public override void OnDeactivated() => Settings.SaveValues();
}

namespace Quartzveil.Measure;

/// <summary>One tap of a bench's route: where on the screen (root pixels), how long the button is held, what it is for; and when it was made.</summary>
public sealed class BenchTap(string label, int x, int y, int holdMs)
{
    internal long ReleasedAtField;
    internal long PressedAtField;

    public string Label => label;
    public int X => x;
    public int Y => y;

    /// <summary>0 for a touchpad's tap: the press and the release sent together.</summary>
    public int HoldMs => holdMs;

    /// <summary>When the press went out (a <see cref="System.Diagnostics.Stopwatch"/> timestamp); 0 until then.</summary>
    public long PressedAt => Volatile.Read(ref PressedAtField);

    /// <summary>When the X server had the release (a timestamp); 0 until then.</summary>
    public long ReleasedAt => Volatile.Read(ref ReleasedAtField);
}

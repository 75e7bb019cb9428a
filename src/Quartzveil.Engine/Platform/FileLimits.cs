namespace Quartzveil.Engine;

/// <summary>
/// The most each kind of file from outside may hold, in bytes, as <see cref="SafeFile"/> reads it. Each is far
/// above what the game itself writes or ships, and far below what would hurt the machine: a file past its
/// limit is refused as a bad file of its kind, never read in part or allocated at the size it claims.
/// </summary>
public static class FileLimits
{
    private const long MB = 1024 * 1024;

    /// <summary>The log grows to this before it moves aside (and an earlier run's log bigger than this moves aside at the start).</summary>
    public const long Log = 4 * MB;

    /// <summary>desktop.json holds two flags.</summary>
    public const long DesktopSettings = 64 * 1024;

    /// <summary>The shipped room's largest scene is about 100 KB.</summary>
    public const long Scene = 8 * MB;

    /// <summary>A scenario is a few hundred lines of commands.</summary>
    public const long Scenario = 4 * MB;

    /// <summary>A sound effect, played from memory: some three minutes of CD-quality stereo.</summary>
    public const long Sound = 32 * MB;

    /// <summary>A looping clip (music), held in memory while it streams: some twelve minutes of CD-quality stereo.</summary>
    public const long Music = 128 * MB;

    /// <summary>A sprite: the largest shipped one is some 40 KB; an embedded picture or two fit.</summary>
    public const long Sprite = 16 * MB;

    /// <summary>A font of the content: the shipped faces are some 3.5 MB each, a full CJK font reaches 20 MB.</summary>
    public const long Font = 64 * MB;

    /// <summary>The content's settings.json: a few hundred bytes of links and names.</summary>
    public const long ContentSettings = 256 * 1024;

    /// <summary>A save of this game is a few kilobytes; anything past this is not one.</summary>
    public const long Save = 1 * MB;
}

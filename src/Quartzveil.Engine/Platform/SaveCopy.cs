namespace Quartzveil.Engine;

/// <summary>One file that may hold the save, as found at start.</summary>
internal sealed class SaveCopy(string path, SaveRole role)
{
    public string Path { get; } = path;

    public SaveRole Role { get; } = role;

    public SaveContents? Contents { get; set; }

    /// <summary>Why it is no good, or null.</summary>
    public string? Problem { get; set; }

    /// <summary>It exists but may not be read: nothing is known about what it holds.</summary>
    public bool Unreadable { get; set; }

    /// <summary>Unreadable for want of permission, not for a failing disk: the player can mend it by hand.</summary>
    public bool Denied { get; set; }

    public bool NotAFile { get; set; }
}

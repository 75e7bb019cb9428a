namespace Quartzveil.Engine;

/// <summary>Why progress is not being kept, as the player is told.</summary>
public enum SaveTrouble
{
    /// <summary>The data folder (or a file in it) cannot be written: play goes on unsaved.</summary>
    CannotWrite,

    /// <summary>A save exists but may not be read: it is left alone and nothing is written over it.</summary>
    CannotRead,

    /// <summary>A save exists but the disk fails to give it back: left alone the same way.</summary>
    ReadFailed,
}

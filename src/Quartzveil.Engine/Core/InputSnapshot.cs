using System.Numerics;

namespace Quartzveil.Engine;

/// <summary>What the pointer and keys did during one frame, read once by the backend.</summary>
public sealed record InputSnapshot
{
    public static readonly InputSnapshot None = new();

    /// <summary>The pointer position in design pixels.</summary>
    public Vector2 Pointer { get; init; }

    /// <summary>The pointer went down this frame.</summary>
    public bool Pressed { get; init; }

    /// <summary>The pointer came up this frame.</summary>
    public bool Released { get; init; }

    /// <summary>The back key (Escape on the desktop) was released this frame.</summary>
    public bool BackReleased { get; init; }
}

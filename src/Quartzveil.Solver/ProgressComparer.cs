namespace Quartzveil.Solver;

/// <summary>States alike when their keys and bar are, whatever their views.</summary>
internal sealed class ProgressComparer : IEqualityComparer<RoomState>
{
    public static readonly ProgressComparer Instance = new();

    public bool Equals(RoomState? x, RoomState? y) => ReferenceEquals(x, y) || (x is not null && y is not null && x.SameProgress(y));

    public int GetHashCode(RoomState state) => state.ProgressHash;
}

using System.Numerics;

namespace Quartzveil.Engine;

/// <summary>
/// Where an object sits in the world: the position of its pivot, its rotation and its scale.
/// Rotation is in degrees, positive turning counter-clockwise on screen (the way a dial marked ↺ turns),
/// even though y grows downwards. Skew never arises because only uniform-axis transforms are composed.
/// </summary>
public readonly record struct Placement(Vector2 Position, float Rotation, Vector2 Scale)
{
    public static readonly Placement Identity = new(Vector2.Zero, 0f, Vector2.One);

    /// <summary>Maps a point from this placement's local space into its parent's space.</summary>
    public Vector2 TransformPoint(Vector2 local) => Position + Rotate(local * Scale, Rotation);

    /// <summary>Maps a parent-space point into local space; the inverse of <see cref="TransformPoint"/>.</summary>
    public Vector2 InverseTransformPoint(Vector2 world)
    {
        var unrotated = Rotate(world - Position, -Rotation);
        return new Vector2(Scale.X == 0 ? float.NaN : unrotated.X / Scale.X, Scale.Y == 0 ? float.NaN : unrotated.Y / Scale.Y);
    }

    /// <summary>The placement of a child whose local placement is <paramref name="local"/>.</summary>
    public Placement Compose(Placement local) =>
        new(TransformPoint(local.Position), Rotation + local.Rotation, Scale * local.Scale);

    public static Vector2 Rotate(Vector2 v, float degrees)
    {
        if (degrees == 0f) return v;
        var r = degrees * MathF.PI / 180f;
        var (sin, cos) = MathF.SinCos(r);
        // Counter-clockwise on a y-down screen.
        return new Vector2(v.X * cos + v.Y * sin, -v.X * sin + v.Y * cos);
    }
}

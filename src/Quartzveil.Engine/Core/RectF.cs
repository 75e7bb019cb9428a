using System.Numerics;

namespace Quartzveil.Engine;

/// <summary>An axis-aligned rectangle in design pixels, y growing downwards.</summary>
public readonly record struct RectF(float X, float Y, float W, float H)
{
    public Vector2 Center => new(X + W / 2f, Y + H / 2f);

    public bool Contains(Vector2 p) => p.X >= X && p.X < X + W && p.Y >= Y && p.Y < Y + H;
}

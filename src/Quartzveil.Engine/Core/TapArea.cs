namespace Quartzveil.Engine;

/// <summary>A box that takes taps, in its object's local space. A disabled area lets taps fall through.</summary>
public sealed class TapArea(RectF local)
{
    public RectF Local { get; set; } = local;
    public bool Enabled { get; set; } = true;
}

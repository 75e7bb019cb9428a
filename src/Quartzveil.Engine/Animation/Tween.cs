using System.Numerics;

namespace Quartzveil.Engine;

/// <summary>
/// Turns an object about the axis into the screen to an angle (degrees, counter-clockwise positive) over a
/// time, or moves it to a position relative to its parent, then optionally sends a named message. It advances
/// only with the frames the runtime is stepped by, so a headless run turns exactly as far as its simulated time
/// says. A tween whose object is no longer active in the tree is dropped without its message.
/// </summary>
public sealed class Tween
{
    private readonly float from;
    private readonly Vector2 fromPosition;
    private float elapsed;

    internal Tween(SceneObject target, float angle, RotateWay way, float duration, Ease ease, SceneObject? notify, string? message)
    {
        Target = target;
        from = target.LocalRotation;
        To = EndAngle(from, angle, way);
        Duration = duration;
        Ease = ease;
        Notify = notify;
        Message = message;
    }

    internal Tween(SceneObject target, Vector2 position, float duration, Ease ease, SceneObject? notify, string? message)
    {
        Target = target;
        fromPosition = target.LocalPosition;
        ToPosition = position;
        Duration = duration;
        Ease = ease;
        Notify = notify;
        Message = message;
    }

    public SceneObject Target { get; }
    public float To { get; }

    /// <summary>Where a move ends; null for a turn.</summary>
    public Vector2? ToPosition { get; }

    public bool Moves => ToPosition is not null;
    public float Duration { get; }
    public Ease Ease { get; }
    public SceneObject? Notify { get; }
    public string? Message { get; }
    public bool Done { get; private set; }

    internal long StartFrame { get; init; }

    public void Kill() => Done = true;

    /// <summary>Where a turn from <paramref name="from"/> ends for an angle read the given way.</summary>
    public static float EndAngle(float from, float angle, RotateWay way) => way switch
    {
        RotateWay.Relative => from + angle,
        RotateWay.Shortest => from + ShortestDelta(from, angle),
        _ => angle,
    };

    /// <summary>The turn, in (-180, 180], that brings <paramref name="from"/> to the orientation <paramref name="to"/>.</summary>
    public static float ShortestDelta(float from, float to)
    {
        var d = (to - from) % 360f;
        if (d > 180f) d -= 360f;
        else if (d <= -180f) d += 360f;
        return d;
    }

    /// <summary>Advances the tween; true when it has just completed.</summary>
    internal bool Step(float dt)
    {
        if (Done) return false;
        elapsed += dt;
        var t = Duration <= 0 ? 1f : Math.Min(1f, elapsed / Duration);
        if (ToPosition is { } to)
        {
            // The last step lands on the position itself, not on a sum that rounding has moved a little.
            Target.LocalPosition = t < 1f ? Vector2.Lerp(fromPosition, to, Easing.Apply(Ease, t)) : to;
        }
        else
        {
            Target.LocalRotation = t < 1f ? from + (To - from) * Easing.Apply(Ease, t) : To;
        }

        if (t < 1f) return false;
        Done = true;
        return true;
    }
}

namespace Quartzveil.Engine;

/// <summary>
/// Turns an object to an angle (degrees, counter-clockwise positive) over a time, then optionally sends a
/// named message. A tween whose object is no longer active in the tree is dropped without its message.
/// </summary>
public sealed class Tween
{
    private readonly float from;
    private float elapsed;

    internal Tween(SceneObject target, float to, float duration, Ease ease, SceneObject? notify, string? message)
    {
        Target = target;
        from = target.LocalRotation;
        To = to;
        Duration = duration;
        Ease = ease;
        Notify = notify;
        Message = message;
    }

    public SceneObject Target { get; }
    public float To { get; }
    public float Duration { get; }
    public Ease Ease { get; }
    public SceneObject? Notify { get; }
    public string? Message { get; }
    public bool Done { get; private set; }

    public void Kill() => Done = true;

    /// <summary>Advances the tween; true when it has just completed.</summary>
    internal bool Step(float dt)
    {
        if (Done) return false;
        elapsed += dt;
        var t = Duration <= 0 ? 1f : Math.Min(1f, elapsed / Duration);
        Target.LocalRotation = from + (To - from) * Easing.Apply(Ease, t);
        if (t < 1f) return false;
        Target.LocalRotation = To;
        Done = true;
        return true;
    }
}

using System.Collections;

namespace Quartzveil.Engine;

/// <summary>
/// Behaviour attached to a scene object. The engine calls the hooks in this order, and only on a real change:
/// <list type="number">
/// <item><see cref="OnCreated"/> once, when the object is first active in the tree (at scene load, or later
/// when an object that started inactive is shown);</item>
/// <item><see cref="OnActivated"/> right after, and again each time the object becomes active in the tree;</item>
/// <item><see cref="OnStart"/> once, before the first frame: for objects active at scene load, after every
/// component of the scene has been created and activated;</item>
/// <item><see cref="OnFrame"/> every frame and <see cref="OnFixedStep"/> every fixed step of
/// <see cref="Runtime.FixedStep"/> seconds, while active;</item>
/// <item><see cref="OnDeactivated"/> each time the object stops being active in the tree; its waiting
/// routines end there, without running their remaining steps.</item>
/// </list>
/// Taps, named messages and frames reach only objects that are active in the tree.
/// </summary>
public abstract class Component
{
    private readonly List<Routine> routines = [];

    public SceneObject Object { get; internal set; } = null!;

    public Runtime Runtime => Object.Runtime ?? throw new InvalidOperationException($"{Object.Path} is not in a running scene");

    internal bool Created { get; set; }

    internal bool NotifiedActive { get; set; }

    internal bool Started { get; set; }

    public virtual void OnCreated()
    {
    }

    public virtual void OnActivated()
    {
    }

    public virtual void OnStart()
    {
    }

    public virtual void OnFrame(float dt)
    {
    }

    public virtual void OnFixedStep()
    {
    }

    public virtual void OnDeactivated()
    {
    }

    /// <summary>A tap went down on this object's tap area.</summary>
    public virtual void OnTapPressed()
    {
    }

    /// <summary>The tap that went down on this object lifted, wherever the pointer is now.</summary>
    public virtual void OnTapReleased()
    {
    }

    /// <summary>The app went to the background (true) or came back (false).</summary>
    public virtual void OnAppPaused(bool paused)
    {
    }

    /// <summary>Starts a waiting routine; it runs at once up to its first wait. Refused on an inactive object.</summary>
    public Routine? StartRoutine(IEnumerator steps)
    {
        if (!NotifiedActive || !Object.ActiveInHierarchy)
        {
            Object.Runtime?.Log.Warning($"Routine not started: {Object.Path} is inactive.");
            return null;
        }

        var routine = new Routine(this, steps);
        routines.Add(routine);
        Runtime.AddRoutine(routine);
        routine.Advance();
        return routine;
    }

    /// <summary>Starts the routine returned by this component's public method of that name (no arguments).</summary>
    public Routine? StartRoutine(string methodName)
    {
        var method = GetType().GetMethod(methodName, Type.EmptyTypes);
        if (method is null || !typeof(IEnumerator).IsAssignableFrom(method.ReturnType))
        {
            Object.Runtime?.Log.Error($"No routine {methodName} on {GetType().Name} of {Object.Path}.");
            return null;
        }

        return StartRoutine((IEnumerator)method.Invoke(this, null)!);
    }

    public void StopAllRoutines()
    {
        foreach (var r in routines.ToArray()) r.Stop();
        routines.Clear();
    }

    internal void RoutineEnded(Routine routine) => routines.Remove(routine);

    /// <summary>Sends a named message to every component of <paramref name="target"/> that answers it.</summary>
    public bool SendMessage(SceneObject? target, string message, object? argument = null) =>
        Runtime.Messages.Send(target, message, argument);
}

using System.Numerics;
using Quartzveil.Engine;

namespace Quartzveil.Game;

/// <summary>
/// A wrong answer that a muted player sees: the panel's art (<see cref="target"/>, or the object this sits on)
/// swings sideways a few times, each swing smaller, and comes to rest exactly where it stood. Only where the art
/// is drawn changes, for a moment: no key is written, no sound plays, and the panel's own steps and waits go on
/// beside it. The panel it sits beside tells it through <see cref="PanelBase.ShowWrong"/>.
/// </summary>
public class Shake : Component, IChecksContent
{
    public SceneObject? target;
    public float distance = 14f;
    public float seconds = 0.4f;

    // Out to one side and the other, smaller each time; the last swing ends on the resting place itself.
    private static readonly float[] Swings = [1f, -1f, 0.6f, -0.6f, 0.25f, 0f];

    private Vector2 rest;
    private int swing = -1;
    private Tween? moving;

    public bool IsShaking => swing >= 0;

    private SceneObject Art => target ?? Object;

    /// <summary>Starts the shake; a second wrong answer during one starts it over from the same resting place.</summary>
    public virtual void Go()
    {
        if (!Object.ActiveInHierarchy) return;
        if (!IsShaking) rest = Art.LocalPosition;
        swing = 0;
        Swing();
    }

    /// <summary>One swing has ended: the next, or rest.</summary>
    public virtual void SwingEnd()
    {
        if (!IsShaking) return;
        if (++swing < Swings.Length)
        {
            Swing();
            return;
        }

        swing = -1;
        moving = null;
    }

    // A view left mid-shake drops the move without its message: the art is put back here, not on the next showing.
    public override void OnDeactivated()
    {
        if (!IsShaking) return;
        moving?.Kill();
        moving = null;
        Art.LocalPosition = rest;
        swing = -1;
    }

    private void Swing()
    {
        var to = rest + new Vector2(distance * Swings[swing], 0f);
        moving = Runtime.MoveTo(Art, to, seconds / Swings.Length, Ease.Linear, Object, nameof(SwingEnd));
    }

    public void Check(ContentCheck check)
    {
        if (Object.GetComponent<PanelBase>() is null) check.Problem("Shake sits on a panel's object: only a panel's wrong answer shakes it");
        if (!(distance > 0f)) check.Problem("Shake.distance must be above 0");
        if (!(seconds > 0f)) check.Problem("Shake.seconds must be above 0");
    }
}

/*
 * On a tap, plays the move sound, hides the view held in parent and shows nextFrame, whatever the
 * room's progress.
 */
using Quartzveil.Engine;

namespace Quartzveil.Game;

/// <summary>A tap that always leads to one view.</summary>
public class FrameMover : Component, IChecksContent, ILeadsTo
{
    public SceneObject? nextFrame;
    public SoundSource? soundMove;
    public SceneObject? parent;

    /// <summary>
    /// A parent already set is kept; otherwise the view to hide is the one this object sits
    /// directly under.
    /// </summary>
    public override void OnCreated() => parent ??= Object.Parent;

    public override void OnTapReleased()
    {
        SoundManager.PlaySound(soundMove);
        parent?.SetActive(false);
        nextFrame?.SetActive(true);
    }

    public void Check(ContentCheck check)
    {
        if (nextFrame is null) check.Problem("FrameMover needs nextFrame");
        if (Object.Tap is null) check.Problem("FrameMover needs a tap area");
    }

    public IEnumerable<SceneObject> Destinations() => Leads.Of(nextFrame);
}

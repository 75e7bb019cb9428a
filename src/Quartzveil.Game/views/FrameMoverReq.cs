/*
 * On a tap, tests the requirements and then swaps parent for nextFrame or nextFrame_NC, each way
 * with its own sound.
 */
using Quartzveil.Engine;

namespace Quartzveil.Game;

/// <summary>A tap that leads to one view when the requirements hold, else to the alternative (or nowhere).</summary>
public class FrameMoverReq : Component, IChecksContent, ILeadsTo
{
    public SceneObject? nextFrame_NC;
    public SoundSource? soundMove_NC;
    public clsRequirement[]? requirement;
    public SceneObject? nextFrame;
    public SoundSource? soundMove;
    public SceneObject? parent;

    public override void OnCreated() => parent ??= Object.Parent;

    public override void OnTapReleased()
    {
        // Tested afresh at each tap, so the same spot can lead elsewhere once the requirements
        // hold.
        if (clsRequirement.IsSatisfy(requirement))
        {
            SoundManager.PlaySound(soundMove);
            parent?.SetActive(false);
            nextFrame?.SetActive(true);
        }
        else if (nextFrame_NC is not null)
        {
            SoundManager.PlaySound(soundMove_NC);
            parent?.SetActive(false);
            // With the requirements unmet and no alternative set, neither branch runs: the view
            // stays and no sound plays.
            nextFrame_NC.SetActive(true);
        }
    }

    public void Check(ContentCheck check)
    {
        // Only nextFrame is demanded; a null nextFrame_NC is a valid setup, meaning the tap does
        // nothing until the requirements hold.
        if (nextFrame is null) check.Problem("FrameMoverReq needs nextFrame");
        if (Object.Tap is null) check.Problem("FrameMoverReq needs a tap area");
        clsRequirement.Check(requirement, check, "FrameMoverReq.requirement");
    }

    public IEnumerable<SceneObject> Destinations() => Leads.Of(nextFrame, nextFrame_NC);
}

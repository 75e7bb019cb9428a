/*
 * When activated, walks its entries in order, shows the frame of the first that qualifies and then
 * hides its own parent, so no tap is involved.
 */
using Quartzveil.Engine;

namespace Quartzveil.Game;

/// <summary>An invisible redirect: as soon as its view is shown it shows the first destination whose requirements hold.</summary>
public class FrameMoverAuto : Component, IChecksContent, IPassesOn
{
    public clsFrames[] frames = [];

    public override void OnActivated()
    {
        foreach (var f in frames)
        {
            // A null or empty requirement qualifies at once, so such an entry serves as the
            // fallback and belongs last: entries after it are never reached.
            if (f.requirement is null || f.requirement.Length == 0 || clsRequirement.IsSatisfy(f.requirement))
            {
                f.frame?.SetActive(true);
                break;
            }
        }

        Object.Parent?.SetActive(false);
    }

    public void Check(ContentCheck check)
    {
        for (var i = 0; i < frames.Length; i++)
        {
            if (frames[i].frame is null) check.Problem($"FrameMoverAuto.frames[{i}] needs a frame");
            clsRequirement.Check(frames[i].requirement, check, $"FrameMoverAuto.frames[{i}]");
        }
    }

    public IEnumerable<SceneObject> Destinations() => Leads.Of(frames.Select(f => f.frame).ToArray());
}

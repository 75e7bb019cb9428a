using Quartzveil.Engine;

namespace Quartzveil.Game;

/// <summary>Makes its view a pass-through: on being shown it shows one of two views by "issSword" and hides itself.</summary>
public class S_frameSelector : Component, IChecksContent, IPassesOn
{
    public SceneObject? frame1;
    public SceneObject? frame2;

    public override void OnActivated()
    {
        if (Settings.data["issSword"] == 1) frame2?.SetActive(true);
        else frame1?.SetActive(true);
        Object.SetActive(false);
    }

    public void Check(ContentCheck check)
    {
        if (frame1 is null || frame2 is null) check.Problem("S_frameSelector needs frame1 and frame2");
        check.StateKey("issSword", "S_frameSelector");
    }

    public IEnumerable<SceneObject> Destinations() => Leads.Of(frame1, frame2);
}

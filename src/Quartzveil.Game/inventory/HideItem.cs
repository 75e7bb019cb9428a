using Quartzveil.Engine;

namespace Quartzveil.Game;

/// <summary>Hides a sprite of its view while every entry of the list holds (always, without a list).</summary>
public class HideItem : Component, IChecksContent, ILeadsTo
{
    public SceneObject? spSet;
    public clsRequirement[]? requirement;

    public override void OnActivated() => spSet?.SetActive(!IsHide());

    public bool IsHide() => clsRequirement.AllMatch(requirement);

    public void Check(ContentCheck check) => ItemSteps.CheckDisplay(check, this, spSet, requirement);

    public IEnumerable<SceneObject> Destinations() => Leads.Of(spSet);
}

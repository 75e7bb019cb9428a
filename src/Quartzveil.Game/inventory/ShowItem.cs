using Quartzveil.Engine;

namespace Quartzveil.Game;

/// <summary>Shows a sprite of its view while every entry of the list holds (always, without a list).</summary>
public class ShowItem : Component, IChecksContent, ILeadsTo
{
    public SceneObject? spSet;
    public clsRequirement[]? requirement;

    public override void OnActivated() => Show();

    /// <summary>Also sent by a panel that changes the keys while its view is shown.</summary>
    public void Show() => spSet?.SetActive(IsShow());

    public bool IsShow() => clsRequirement.AllMatch(requirement);

    public void Check(ContentCheck check) => ItemSteps.CheckDisplay(check, this, spSet, requirement);

    public IEnumerable<SceneObject> Destinations() => Leads.Of(spSet);
}

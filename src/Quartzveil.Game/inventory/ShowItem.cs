using Quartzveil.Engine;

namespace Quartzveil.Game;

/// <summary>Shows a sprite of its view while every entry of the list holds (always, without a list).</summary>
public class ShowItem : Component, IChecksContent
{
    public SceneObject? spSet;
    public clsRequirement[]? requirement;

    public override void OnActivated() => Show();

    /// <summary>Also sent by a panel that changes the keys while its view is shown.</summary>
    public void Show() => spSet?.SetActive(IsShow());

    public bool IsShow() => HideItem.AllHold(requirement);

    public void Check(ContentCheck check)
    {
        if (spSet is null) check.Problem("ShowItem needs spSet");
        else if (spSet == Object || Object.Path.StartsWith(spSet.Path + "/", StringComparison.Ordinal))
            check.Problem("ShowItem.spSet must not be its own object or above it: once hidden it would never be shown again");
        clsRequirement.Check(requirement, check, "ShowItem.requirement");
    }
}

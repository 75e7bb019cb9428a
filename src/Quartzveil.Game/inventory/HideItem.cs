using Quartzveil.Engine;

namespace Quartzveil.Game;

/// <summary>Hides a sprite of its view while every entry of the list holds (always, without a list).</summary>
public class HideItem : Component, IChecksContent
{
    public SceneObject? spSet;
    public clsRequirement[]? requirement;

    public override void OnActivated() => spSet?.SetActive(!IsHide());

    public bool IsHide() => AllHold(requirement);

    public void Check(ContentCheck check)
    {
        if (spSet is null) check.Problem("HideItem needs spSet");
        else if (spSet == Object || Object.Path.StartsWith(spSet.Path + "/", StringComparison.Ordinal))
            check.Problem("HideItem.spSet must not be its own object or above it: once hidden it would never be asked again");
        clsRequirement.Check(requirement, check, "HideItem.requirement");
    }

    /// <summary>Every entry is read, unlike a mover's list, which stops at the first mismatch.</summary>
    internal static bool AllHold(clsRequirement[]? list)
    {
        if (list is null) return true;
        var all = true;
        foreach (var r in list) all &= Settings.data[r.key] == r.v;
        return all;
    }
}

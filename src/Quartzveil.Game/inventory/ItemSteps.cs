using Quartzveil.Engine;

namespace Quartzveil.Game;

/// <summary>The steps that every pickup, item use and gimmick of the room takes the same way.</summary>
public static class ItemSteps
{
    /// <summary>The item leaves the room for its slot, the detail shows it, and that is saved at once.</summary>
    public static void Take(string name, string key, SceneObject? sp)
    {
        SoundManager.PlaySound("Get");
        sp?.SetActive(false);
        ItemManager.ShowItem(name);
        ItemManager.ShowDetail(name);
        Settings.data[key] = 0;
        Settings.Save();
    }

    /// <summary>
    /// The selected item goes to its place: recorded as placed, its sound, the place's own look
    /// (<paramref name="showPlaced"/>), out of the bar, saved at once.
    /// </summary>
    public static void Place(string name, string setKey, SoundSource? soundSet, Action? showPlaced)
    {
        Settings.data[setKey] = 1;
        SoundManager.PlaySound(soundSet);
        showPlaced?.Invoke();
        ItemManager.HideItem(name);
        Settings.Save();
    }

    /// <summary>The item is the selected one and has not been placed yet; the key is read only when it is selected.</summary>
    public static bool CanUse(string name, string setKey) => ItemManager.IsSelect(name) && Settings.data[setKey] == 0;

    public static void MoveTo(SceneObject? current, SceneObject? next, SoundSource? sound)
    {
        SoundManager.PlaySound(sound);
        current?.SetActive(false);
        next?.SetActive(true);
    }

    /// <summary>What the content check asks of a display (<see cref="HideItem"/>, <see cref="ShowItem"/>).</summary>
    public static void CheckDisplay(ContentCheck check, Component display, SceneObject? spSet, clsRequirement[]? requirement)
    {
        var kind = display.GetType().Name;
        if (spSet is null) check.Problem($"{kind} needs spSet");
        else if (spSet == display.Object || display.Object.Path.StartsWith(spSet.Path + "/", StringComparison.Ordinal))
            check.Problem($"{kind}.spSet must not be its own object or above it: once hidden it would never be asked again");
        clsRequirement.Check(requirement, check, kind + ".requirement");
    }

    /// <summary>What the content check asks of every pickup.</summary>
    public static void CheckPickup(ContentCheck check, Component pickup, SceneObject? item, SceneObject? sp)
    {
        var kind = pickup.GetType().Name;
        ItemManager.CheckItem(check, item, kind + "._item", "isv");
        if (pickup.Object.Tap is null) check.Problem($"{kind} needs a tap area");
        if (sp is null) check.Problem($"{kind} needs the item's sprite in the room" + (pickup is GetItemReq ? " (sp)" : " as its first child"));
        SoundManager.CheckNamed(check, check.SceneRoots, "Get");
    }
}

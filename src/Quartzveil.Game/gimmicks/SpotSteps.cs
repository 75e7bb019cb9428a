using Quartzveil.Engine;

namespace Quartzveil.Game;

/// <summary>What the handle, turtle, projector and switch spots declare and are checked for alike.</summary>
public static class SpotSteps
{
    /// <summary>The item sits at the spot while its item-set key is 1.</summary>
    public static IEnumerable<ItemPlace> PlacedAt(SceneObject? item, Component owner)
    {
        if (item is not null) yield return ItemPlace.Flag(item.Name, ItemPlaceKind.Placed, "iss" + item.Name, owner);
    }

    public static void ItemUse(ContentCheck check, Component spot, SceneObject? item)
    {
        var kind = spot.GetType().Name;
        ItemManager.CheckItem(check, item, kind + "._item", "iss");
        if (spot.Object.Tap is null) check.Problem($"{kind} needs a tap area");
    }
}

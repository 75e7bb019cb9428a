using Quartzveil.Engine;

namespace Quartzveil.Game;

/// <summary>The steps that every pickup, item use and gimmick of the room takes the same way.</summary>
public static class ItemSteps
{
    /// <summary>The item-visible key's prefix: 1 while the item still lies in the room.</summary>
    public const string Lying = "isv";

    /// <summary>The item-set key's prefix: 1 once the item is placed at its spot.</summary>
    public const string Placed = "iss";

    /// <summary>What a pickup or an item use keeps on creation: the item's name and its key under <paramref name="prefix"/>.</summary>
    public static (string Name, string Key) NameAndKey(SceneObject? item, string prefix)
    {
        var name = item?.Name ?? "";
        return (name, prefix + name);
    }

    /// <summary>
    /// What an item use that moves keeps on creation: as <see cref="NameAndKey"/> under <see cref="Placed"/>, and the
    /// view it leaves, the one the scene set or else the parent of its object.
    /// </summary>
    public static (string Name, string Key, SceneObject? View) UseCreated(SceneObject? item, SceneObject? view, SceneObject o)
    {
        var (name, key) = NameAndKey(item, Placed);
        return (name, key, view ?? o.Parent);
    }

    /// <summary>A pickup's sprite lies in the room as the first child of its object.</summary>
    public static SceneObject? FirstChild(SceneObject o) => o.Children.Count > 0 ? o.Children[0] : null;

    /// <summary>
    /// The enable step of a spot that shows its item once placed: the key is read even with no sprite set,
    /// and each sprite that is set shows exactly while it holds 1. True when the item is placed.
    /// </summary>
    public static bool ShowPlaced(string key, params SceneObject?[] sprites)
    {
        var placed = Settings.data[key] == 1;
        foreach (var sprite in sprites) sprite?.SetActive(placed);
        return placed;
    }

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

    /// <summary>A tap on a pickup: the item if it is still there, otherwise the move on when the pickup has one.</summary>
    public static void TapPickup(string name, string key, SceneObject? sp, bool moveAfter, Action moveOn)
    {
        if (Settings.data[key] == 1) Take(name, key, sp);
        else if (moveAfter) moveOn();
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

    /// <summary>
    /// A tap on a spot that leads on once its item is there, the first case that applies: the item is placed
    /// (<paramref name="placed"/>); the item-use test passes (the item is placed as <see cref="Place"/> places it);
    /// otherwise <paramref name="notPlaced"/>. True when this tap placed the item.
    /// </summary>
    public static bool TapSpot(string name, string setKey, Action placed, SoundSource? soundSet, Action? showPlaced, Action notPlaced)
    {
        if (Settings.data[setKey] == 1) placed();
        else if (!CanUse(name, setKey)) notPlaced();
        else
        {
            Place(name, setKey, soundSet, showPlaced);
            return true;
        }

        return false;
    }

    public static void MoveTo(SceneObject? current, SceneObject? next, SoundSource? sound)
    {
        SoundManager.PlaySound(sound);
        current?.SetActive(false);
        next?.SetActive(true);
    }

    /// <summary>The "NC" move of a spot without its item: only when it has somewhere to lead, and only then its sound.</summary>
    public static void MoveToIfSet(SceneObject? current, SceneObject? next, SoundSource? sound)
    {
        if (next is not null) MoveTo(current, next, sound);
    }

    /// <summary>The item lies in the room while its item-visible key is 1.</summary>
    public static IEnumerable<ItemPlace> LyingAt(SceneObject? item, Component owner) => FlagAt(item, ItemPlaceKind.Room, Lying, owner);

    /// <summary>The item sits at the spot while its item-set key is 1.</summary>
    public static IEnumerable<ItemPlace> PlacedAt(SceneObject? item, Component owner) => FlagAt(item, ItemPlaceKind.Placed, Placed, owner);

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
        ItemManager.CheckItem(check, item, kind + "._item", Lying);
        CheckTap(check, pickup);
        if (sp is null) check.Problem($"{kind} needs the item's sprite in the room" + (pickup is GetItemReq ? " (sp)" : " as its first child"));
        SoundManager.CheckNamed(check, check.SceneRoots, "Get");
    }

    /// <summary>What the content check asks of a pickup that can also move on, as <see cref="GetItem"/> and <see cref="GetCat"/> can.</summary>
    public static void CheckPickup(ContentCheck check, Component pickup, SceneObject? item, bool moveAfter, SceneObject? next)
    {
        CheckPickup(check, pickup, item, FirstChild(pickup.Object));
        if (moveAfter && next is null) check.Problem($"{pickup.GetType().Name} with MoveFrameAfterGet needs nextFrame");
    }

    /// <summary>What the content check asks of every item use: its item (<see cref="CheckUsedItem"/>), then a tap area.</summary>
    public static void CheckUse(ContentCheck check, Component use, SceneObject? item)
    {
        CheckUsedItem(check, use, item);
        CheckTap(check, use);
    }

    /// <summary>An item use's item must have a definition and its item-set key in the table.</summary>
    public static void CheckUsedItem(ContentCheck check, Component use, SceneObject? item) =>
        ItemManager.CheckItem(check, item, use.GetType().Name + "._item", Placed);

    /// <summary>Everything here acts on a tap, so its object needs a tap area.</summary>
    public static void CheckTap(ContentCheck check, Component c)
    {
        if (c.Object.Tap is null) check.Problem($"{c.GetType().Name} needs a tap area");
    }

    private static IEnumerable<ItemPlace> FlagAt(SceneObject? item, ItemPlaceKind kind, string prefix, Component owner)
    {
        if (item is not null) yield return ItemPlace.Flag(item.Name, kind, prefix + item.Name, owner);
    }
}

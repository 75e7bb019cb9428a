/*
 * Lets a tap put the selected item at this spot and remembers that in a state key. Creation
 * derives the key, activation restores the look from it, and a tap writes it through
 * ItemSteps.Place, which calls SetEnable back to refresh sprite and tap area.
 */
using Quartzveil.Engine;

namespace Quartzveil.Game;

/// <summary>A place that takes the selected item and then shows it there; once placed it takes no more taps.</summary>
public class SetItem : Component, IChecksContent, IDeclaresItemPlaces, ILeadsTo
{
    public SceneObject? _item;
    public SoundSource? soundSet;
    public SceneObject? spSet;
    public string _name = "";
    public string _key = "";

    public override void OnCreated()
    {
        _name = _item?.Name ?? "";
        // An item named Lamp gets the key issLamp; ItemPlaces builds the same string, so change
        // both together.
        _key = "iss" + _name;
    }

    public override void OnActivated() => SetEnable();

    public void SetEnable()
    {
        var placed = Settings.data[_key] == 1;
        spSet?.SetActive(placed);
        if (Object.Tap is { } tap) tap.Enabled = !placed;
    }

    public override void OnTapReleased()
    {
        // Place writes 1 to the key before it calls SetEnable, so the refresh already sees the
        // item as placed.
        if (ItemSteps.CanUse(_name, _key)) ItemSteps.Place(_name, _key, soundSet, SetEnable);
    }

    public IEnumerable<ItemPlace> ItemPlaces()
    {
        if (_item is not null) yield return ItemPlace.Flag(_item.Name, ItemPlaceKind.Placed, "iss" + _item.Name, this);
    }

    public void Check(ContentCheck check)
    {
        ItemManager.CheckItem(check, _item, "SetItem._item", "iss");
        if (spSet is null) check.Problem("SetItem needs spSet, the placed item's sprite");
        if (Object.Tap is null) check.Problem("SetItem needs a tap area");
    }

    public IEnumerable<SceneObject> Destinations() => Leads.Of(spSet);
}

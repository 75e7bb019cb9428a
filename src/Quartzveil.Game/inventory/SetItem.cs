/*
 * Progress lives in one state key, "iss" plus the item's name, which OnCreated must build before
 * an activation or tap reads it; sprite and tap area are both derived from that key whenever the
 * view is shown.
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

    public override void OnCreated() => (_name, _key) = ItemSteps.NameAndKey(_item, ItemSteps.Placed);

    public override void OnActivated() => SetEnable();

    /// <summary>
    /// Place calls this back after writing 1 to the key, so the read that restores a saved
    /// placement also shows a fresh one.
    /// </summary>
    public void SetEnable()
    {
        var placed = ItemSteps.ShowPlaced(_key, spSet);
        if (Object.Tap is { } tap) tap.Enabled = !placed;
    }

    public override void OnTapReleased()
    {
        if (ItemSteps.CanUse(_name, _key)) ItemSteps.Place(_name, _key, soundSet, SetEnable);
    }

    public IEnumerable<ItemPlace> ItemPlaces() => ItemSteps.PlacedAt(_item, this);

    public void Check(ContentCheck check)
    {
        ItemSteps.CheckUsedItem(check, this, _item);
        if (spSet is null) check.Problem("SetItem needs spSet, the placed item's sprite");
        ItemSteps.CheckTap(check, this);
    }

    public IEnumerable<SceneObject> Destinations() => Leads.Of(spSet);
}

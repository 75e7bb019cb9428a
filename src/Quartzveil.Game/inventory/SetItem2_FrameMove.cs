/*
 * Gives a tap one of three outcomes: move on once the item is placed, place it if it is selected,
 * or else lead to nextFrameNC when one is set. The choice rests on the state key built in
 * OnCreated, which SetEnable also reads to show or hide spSet on activation and right after
 * placing.
 */
using Quartzveil.Engine;

namespace Quartzveil.Game;

/// <summary>
/// A place that takes the selected item and stays on its view; once the item is there, a tap leads on.
/// Without the item a tap may lead to another view instead.
/// </summary>
public class SetItem2_FrameMove : Component, IChecksContent, IDeclaresItemPlaces, ILeadsTo
{
    public SceneObject? _item;
    public SoundSource? soundNC;
    public SceneObject? nextFrameNC;
    public SoundSource? soundSet;
    public SoundSource? soundMove;
    public SceneObject? nextFrame;
    public SceneObject? parent;
    public SceneObject? spSet;
    public string _name = "";
    public string _key = "";

    public override void OnCreated()
    {
        _name = _item?.Name ?? "";
        _key = "iss" + _name;
        // A parent that is already set is kept; otherwise the object's own parent becomes the view
        // that MoveTo hides.
        parent ??= Object.Parent;
    }

    public override void OnActivated() => SetEnable();

    public void SetEnable()
    {
        var value = Settings.data[_key];
        spSet?.SetActive(value == 1);
    }

    public override void OnTapReleased()
    {
        // Tested first, because CanUse is false once the key is 1 and the tap would then fall
        // through to nextFrameNC.
        if (Settings.data[_key] == 1)
        {
            ItemSteps.MoveTo(parent, nextFrame, soundMove);
        }
        else if (ItemSteps.CanUse(_name, _key))
        {
            // This tap changes no view; the key is now 1, so the next tap reaches nextFrame.
            ItemSteps.Place(_name, _key, soundSet, SetEnable);
        }
        else if (nextFrameNC is not null)
        {
            ItemSteps.MoveTo(parent, nextFrameNC, soundNC);
        }
    }

    public IEnumerable<ItemPlace> ItemPlaces()
    {
        if (_item is not null) yield return ItemPlace.Flag(_item.Name, ItemPlaceKind.Placed, "iss" + _item.Name, this);
    }

    public void Check(ContentCheck check)
    {
        ItemManager.CheckItem(check, _item, "SetItem2_FrameMove._item", "iss");
        if (nextFrame is null) check.Problem("SetItem2_FrameMove needs nextFrame");
        if (Object.Tap is null) check.Problem("SetItem2_FrameMove needs a tap area");
    }

    public IEnumerable<SceneObject> Destinations() => Leads.Of(nextFrame, nextFrameNC, spSet);
}

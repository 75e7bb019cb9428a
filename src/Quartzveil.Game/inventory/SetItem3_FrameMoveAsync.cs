/*
 * Takes the selected item on a tap, saves it as placed and changes the view within that same tap.
 * Nothing is restored on activation, since the key here only decides which branch a tap takes.
 */
using Quartzveil.Engine;

namespace Quartzveil.Game;

/// <summary>A place that takes the selected item and moves straight on; it shows nothing of its own.</summary>
public class SetItem3_FrameMoveAsync : Component, IChecksContent, IDeclaresItemPlaces, ILeadsTo
{
    public SceneObject? _item;
    public SoundSource? soundNC;
    public SceneObject? nextFrameNC;
    public SoundSource? soundSet;
    public SceneObject? nextFrame;
    public SceneObject? parent;
    public string _name = "";
    public string _key = "";

    public override void OnCreated()
    {
        _name = _item?.Name ?? "";
        _key = "iss" + _name;
        parent ??= Object.Parent;
    }

    public override void OnTapReleased()
    {
        if (ItemSteps.CanUse(_name, _key))
        {
            // Place records and saves the item before the view changes; the null means there is no
            // look to refresh. Without nextFrame the current view stays.
            ItemSteps.Place(_name, _key, soundSet, null);
            if (nextFrame is not null) ItemSteps.MoveTo(parent, nextFrame, null);
        }
        else
        {
            // Reached when the item is not selected or its key is no longer 0. The sound is
            // requested apart from the move, so it does not depend on nextFrameNC being set.
            SoundManager.PlaySound(soundNC);
            if (nextFrameNC is not null) ItemSteps.MoveTo(parent, nextFrameNC, null);
        }
    }

    public IEnumerable<ItemPlace> ItemPlaces()
    {
        if (_item is not null) yield return ItemPlace.Flag(_item.Name, ItemPlaceKind.Placed, "iss" + _item.Name, this);
    }

    public void Check(ContentCheck check)
    {
        ItemManager.CheckItem(check, _item, "SetItem3_FrameMoveAsync._item", "iss");
        if (Object.Tap is null) check.Problem("SetItem3_FrameMoveAsync needs a tap area");
    }

    public IEnumerable<SceneObject> Destinations() => Leads.Of(nextFrame, nextFrameNC);
}

using Quartzveil.Engine;

namespace Quartzveil.Game;

/// <summary>The figurine in the cupboard: taken exactly like any other item (its sprite is this object's first child).</summary>
public class GetCat : Component, IChecksContent, IDeclaresItemPlaces, ILeadsTo, IShowsSprites
{
    public SceneObject? _item;
    public string _name = "";
    public string _key = "";
    public SceneObject? sp;
    public bool MoveFrameAfterGet;
    public SceneObject? nextFrame;
    public SoundSource? sndMove;

    public override void OnCreated()
    {
        _name = _item?.Name ?? "";
        _key = "isv" + _name;
        sp = Object.Children.Count > 0 ? Object.Children[0] : null;
    }

    public override void OnActivated() => sp?.SetActive(Settings.data[_key] == 1);

    public override void OnTapReleased()
    {
        if (Settings.data[_key] == 1) ItemSteps.Take(_name, _key, sp);
        else if (MoveFrameAfterGet) ItemSteps.MoveTo(Object.Parent, nextFrame, sndMove);
    }

    public IEnumerable<ItemPlace> ItemPlaces()
    {
        if (_item is not null) yield return ItemPlace.Flag(_item.Name, ItemPlaceKind.Room, "isv" + _item.Name, this);
    }

    public void Check(ContentCheck check)
    {
        ItemSteps.CheckPickup(check, this, _item, Object.Children.Count > 0 ? Object.Children[0] : null);
        if (MoveFrameAfterGet && nextFrame is null) check.Problem("GetCat with MoveFrameAfterGet needs nextFrame");
    }

    /// <summary>The sprite is the first child until creation has looked it up.</summary>
    public IEnumerable<SceneObject> Destinations() => Leads.Of(sp ?? (Object.Children.Count > 0 ? Object.Children[0] : null), MoveFrameAfterGet ? nextFrame : null);

    /// <summary>The item, once taken, in its slot and enlarged.</summary>
    public IEnumerable<ShownSprite> SpritesShown() => ItemManager.ShownAfterTaking(_item);
}

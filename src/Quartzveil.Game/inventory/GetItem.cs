using Quartzveil.Engine;

namespace Quartzveil.Game;

/// <summary>An item lying in the room (its sprite is this object's first child), taken with a tap.</summary>
public class GetItem : Component, IChecksContent, IDeclaresItemPlaces, ILeadsTo, IShowsSprites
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
        (_name, _key) = ItemSteps.NameAndKey(_item, ItemSteps.Lying);
        sp = ItemSteps.FirstChild(Object);
    }

    public override void OnActivated() => sp?.SetActive(Settings.data[_key] == 1);

    /// <summary>The view the move leaves is the object's parent at the moment of the tap.</summary>
    public override void OnTapReleased() => ItemSteps.TapPickup(_name, _key, sp, MoveFrameAfterGet, () => ItemSteps.MoveTo(Object.Parent, nextFrame, sndMove));

    public IEnumerable<ItemPlace> ItemPlaces() => ItemSteps.LyingAt(_item, this);

    public void Check(ContentCheck check) => ItemSteps.CheckPickup(check, this, _item, MoveFrameAfterGet, nextFrame);

    /// <summary>The sprite is the first child until creation has looked it up.</summary>
    public IEnumerable<SceneObject> Destinations() => Leads.Of(sp ?? ItemSteps.FirstChild(Object), MoveFrameAfterGet ? nextFrame : null);

    /// <summary>The item, once taken, in its slot and enlarged.</summary>
    public IEnumerable<ShownSprite> SpritesShown() => ItemManager.ShownAfterTaking(_item);
}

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

    public override void OnCreated() => (_name, _key, parent) = ItemSteps.UseCreated(_item, parent, Object);

    public override void OnActivated() => SetEnable();

    public void SetEnable() => ItemSteps.ShowPlaced(_key, spSet);

    public override void OnTapReleased() =>
        ItemSteps.TapSpot(_name, _key, () => ItemSteps.MoveTo(parent, nextFrame, soundMove), soundSet, SetEnable, () => ItemSteps.MoveToIfSet(parent, nextFrameNC, soundNC));

    public IEnumerable<ItemPlace> ItemPlaces() => ItemSteps.PlacedAt(_item, this);

    public void Check(ContentCheck check)
    {
        ItemSteps.CheckUsedItem(check, this, _item);
        if (nextFrame is null) check.Problem("SetItem2_FrameMove needs nextFrame");
        ItemSteps.CheckTap(check, this);
    }

    public IEnumerable<SceneObject> Destinations() => Leads.Of(nextFrame, nextFrameNC, spSet);
}

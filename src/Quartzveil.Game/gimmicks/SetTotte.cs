using Quartzveil.Engine;

namespace Quartzveil.Game;

/// <summary>
/// The mount of the plinth drawer's handle: without the handle the drawer will not open (its not-placed sound);
/// the tap that fits the handle stays, and every tap after it opens the drawer.
/// </summary>
public class SetTotte : Component, IChecksContent, IDeclaresItemPlaces, ILeadsTo
{
    public SceneObject? _item;
    public SoundSource? soundNC;
    public SoundSource? soundSet;
    public SoundSource? soundMove;
    public SceneObject? nextFrame;
    public SceneObject? parent;
    public SceneObject? spSet;
    public string _name = "";
    public string _key = "";

    public override void OnCreated() => (_name, _key, parent) = ItemSteps.UseCreated(_item, parent, Object);

    public override void OnActivated() => SetEnable();

    public void SetEnable() => spSet?.SetActive(Settings.data[_key] == 1);

    /// <summary>Without the handle the drawer only sounds locked: the spot has nowhere else to lead.</summary>
    public override void OnTapReleased() =>
        ItemSteps.TapSpot(_name, _key, () => ItemSteps.MoveTo(parent, nextFrame, soundMove), soundSet, SetEnable, () => SoundManager.PlaySound(soundNC));

    public IEnumerable<ItemPlace> ItemPlaces() => ItemSteps.PlacedAt(_item, this);

    public IEnumerable<SceneObject> Destinations() => Leads.Of(nextFrame, spSet);

    public void Check(ContentCheck check)
    {
        ItemSteps.CheckUse(check, this, _item);
        if (spSet is null) check.Problem("SetTotte needs spSet, the fitted handle's sprite");
        if (nextFrame is null) check.Problem("SetTotte needs nextFrame");
    }
}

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

    public override void OnCreated()
    {
        _name = _item?.Name ?? "";
        _key = "iss" + _name;
        parent ??= Object.Parent;
    }

    public override void OnActivated() => SetEnable();

    public void SetEnable() => spSet?.SetActive(Settings.data[_key] == 1);

    public override void OnTapReleased()
    {
        if (Settings.data[_key] == 1) ItemSteps.MoveTo(parent, nextFrame, soundMove);
        else if (!ItemSteps.CanUse(_name, _key)) SoundManager.PlaySound(soundNC);
        else ItemSteps.Place(_name, _key, soundSet, SetEnable);
    }

    public IEnumerable<ItemPlace> ItemPlaces() => SpotSteps.PlacedAt(_item, this);

    public IEnumerable<SceneObject> Destinations() => new[] { nextFrame, spSet }.OfType<SceneObject>();

    public void Check(ContentCheck check)
    {
        SpotSteps.ItemUse(check, this, _item);
        if (spSet is null) check.Problem("SetTotte needs spSet, the fitted handle's sprite");
        if (nextFrame is null) check.Problem("SetTotte needs nextFrame");
    }
}

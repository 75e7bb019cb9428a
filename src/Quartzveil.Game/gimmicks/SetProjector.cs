using Quartzveil.Engine;

namespace Quartzveil.Game;

/// <summary>
/// The projector's stand. The tap that places the projector stays; after it, a tap leads to the projector's
/// back, or on to the show once the card has been put in.
/// </summary>
public class SetProjector : Component, IChecksContent, IDeclaresItemPlaces, ILeadsTo
{
    public const string CardKey = ItemSteps.Placed + "Card";

    public SceneObject? _item;
    public SoundSource? soundNC;
    public SceneObject? nextFrameNC;
    public SoundSource? soundSet;
    public SoundSource? soundMove;
    public SceneObject? nextFrame;
    public SceneObject? nextFrame2;
    public SceneObject? parent;
    public SceneObject? spSet;
    public string _name = "";
    public string _key = "";

    public override void OnCreated() => (_name, _key, parent) = ItemSteps.UseCreated(_item, parent, Object);

    public override void OnActivated() => SetEnable();

    public void SetEnable() => ItemSteps.ShowPlaced(_key, spSet);

    public override void OnTapReleased() =>
        ItemSteps.TapSpot(_name, _key, ToTheBackOrTheShow, soundSet, SetEnable, () => ItemSteps.MoveToIfSet(parent, nextFrameNC, soundNC));

    public IEnumerable<ItemPlace> ItemPlaces() => ItemSteps.PlacedAt(_item, this);

    public IEnumerable<SceneObject> Destinations() => Leads.Of(nextFrame, nextFrame2, nextFrameNC, spSet);

    public void Check(ContentCheck check)
    {
        ItemSteps.CheckUse(check, this, _item);
        if (nextFrame is null) check.Problem("SetProjector needs nextFrame");
        if (nextFrame2 is null) check.Problem("SetProjector needs nextFrame2, the view once the card is in");
        check.StateKey(CardKey, "SetProjector");
    }

    /// <summary>The card is read before the view goes, as the move's target.</summary>
    private void ToTheBackOrTheShow() => ItemSteps.MoveTo(parent, Settings.data[CardKey] == 1 ? nextFrame2 : nextFrame, soundMove);
}

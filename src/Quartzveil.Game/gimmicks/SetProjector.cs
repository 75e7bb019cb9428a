/*
 * Chooses what a tap does from two saved values: its own item key, built in OnCreated, and
 * CardKey, which it only reads. SetEnable shows the placed sprite from the first, both on
 * activation and as the callback handed to ItemSteps.Place. Movement goes through
 * ItemSteps.MoveTo, leaving from parent.
 */
using Quartzveil.Engine;

namespace Quartzveil.Game;

/// <summary>
/// The projector's stand. The tap that places the projector stays; after it, a tap leads to the projector's
/// back, or on to the show once the card has been put in.
/// </summary>
public class SetProjector : Component, IChecksContent, IDeclaresItemPlaces, ILeadsTo
{
    /// <summary>
    /// Equals the key a ProjectorSwitch builds when its _item is named Card ("iss" + "Card"), which
    /// is how the card put in there changes the route here.
    /// </summary>
    public const string CardKey = "issCard";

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

    public override void OnCreated()
    {
        _name = _item?.Name ?? "";
        _key = "iss" + _name;
        // A parent set in the scene wins; otherwise the view to leave is this object's own parent.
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
        if (Settings.data[_key] == 1)
        {
            ItemSteps.MoveTo(parent, Settings.data[CardKey] == 1 ? nextFrame2 : nextFrame, soundMove);
        }
        else if (ItemSteps.CanUse(_name, _key))
        {
            ItemSteps.Place(_name, _key, soundSet, SetEnable);
        }
        else if (nextFrameNC is not null)
        {
            // Reached when the item is neither placed nor usable. nextFrameNC is optional, and
            // Check does not ask for it: without it such a tap does nothing.
            ItemSteps.MoveTo(parent, nextFrameNC, soundNC);
        }
    }

    public IEnumerable<ItemPlace> ItemPlaces() => SpotSteps.PlacedAt(_item, this);

    public IEnumerable<SceneObject> Destinations() => new[] { nextFrame, nextFrame2, nextFrameNC, spSet }.OfType<SceneObject>();

    public void Check(ContentCheck check)
    {
        SpotSteps.ItemUse(check, this, _item);
        if (nextFrame is null) check.Problem("SetProjector needs nextFrame");
        if (nextFrame2 is null) check.Problem("SetProjector needs nextFrame2, the view once the card is in");
        check.StateKey(CardKey, "SetProjector");
    }
}

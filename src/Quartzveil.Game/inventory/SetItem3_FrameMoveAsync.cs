/*
 * A tap either places the selected item and leaves through nextFrame, or leaves through
 * nextFrameNC; both moves hide parent, which OnCreated sets to the object's own parent when the
 * scene names none.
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

    public override void OnCreated() => (_name, _key, parent) = ItemSteps.UseCreated(_item, parent, Object);

    public override void OnTapReleased()
    {
        // CanUse needs the key at 0, so once the item is placed a later tap takes the else branch.
        if (ItemSteps.CanUse(_name, _key))
        {
            ItemSteps.Place(_name, _key, soundSet, null);
            if (nextFrame is not null) ItemSteps.MoveTo(parent, nextFrame, null);
        }
        else
        {
            // Played before the null test, so a tap that leads nowhere still gives its sound.
            SoundManager.PlaySound(soundNC);
            if (nextFrameNC is not null) ItemSteps.MoveTo(parent, nextFrameNC, null);
        }
    }

    public IEnumerable<ItemPlace> ItemPlaces() => ItemSteps.PlacedAt(_item, this);

    public void Check(ContentCheck check) => ItemSteps.CheckUse(check, this, _item);

    public IEnumerable<SceneObject> Destinations() => Leads.Of(nextFrame, nextFrameNC);
}

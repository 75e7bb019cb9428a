using System.Collections;
using Quartzveil.Engine;

namespace Quartzveil.Game;

/// <summary>
/// The turtle's rock in the aquarium. Placing the turtle is saved first; then it shows, and half a second later
/// its second sprite follows with its own sound. Once placed, a tap leads on.
/// </summary>
public class SetTurtle : Component, IChecksContent, IDeclaresItemPlaces, ILeadsTo
{
    public SceneObject? _item;
    public SoundSource? soundNC;
    public SceneObject? nextFrameNC;
    public SoundSource? soundSet;
    public SoundSource? soundSet2;
    public SoundSource? soundMove;
    public SceneObject? nextFrame;
    public SceneObject? parent;
    public SceneObject? spSet;
    public SceneObject? spSet2;
    public string _name = "";
    public string _key = "";

    public override void OnCreated() => (_name, _key, parent) = ItemSteps.UseCreated(_item, parent, Object);

    public override void OnActivated() => SetEnable();

    public void SetEnable() => ItemSteps.ShowPlaced(_key, spSet, spSet2);

    /// <summary>
    /// Only sprites and sounds happen here; the key is already stored by the time Tapped starts it.
    /// </summary>
    public IEnumerator ShowSprite()
    {
        SoundManager.PlaySound(soundSet);
        spSet?.SetActive(true);
        yield return Wait.Seconds(0.5);
        SoundManager.PlaySound(soundSet2);
        spSet2?.SetActive(true);
    }

    public override void OnTapReleased() => StartRoutine(Tapped());

    public IEnumerable<ItemPlace> ItemPlaces() => ItemSteps.PlacedAt(_item, this);

    public IEnumerable<SceneObject> Destinations() => Leads.Of(nextFrame, nextFrameNC, spSet, spSet2);

    public void Check(ContentCheck check)
    {
        ItemSteps.CheckUse(check, this, _item);
        if (nextFrame is null) check.Problem("SetTurtle needs nextFrame");
    }

    /// <summary>The placing has no sound or look of its own: it is saved first, and only then does <see cref="ShowSprite"/> play and show.</summary>
    private IEnumerator Tapped()
    {
        var placing = ItemSteps.TapSpot(_name, _key, () => ItemSteps.MoveTo(parent, nextFrame, soundMove), null, null, () => ItemSteps.MoveToIfSet(parent, nextFrameNC, soundNC));
        if (placing) yield return ShowSprite();
    }
}

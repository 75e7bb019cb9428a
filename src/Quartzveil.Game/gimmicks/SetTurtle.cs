/*
 * Tracks one saved value, the item key built in OnCreated, which decides between moving on,
 * placing the item and the optional not-placed view. Placing runs ShowSprite for the staged
 * reveal, while SetEnable shows both sprites at once whenever the object is activated with the key
 * at 1.
 */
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

    public override void OnCreated()
    {
        _name = _item?.Name ?? "";
        _key = "iss" + _name;
        parent ??= Object.Parent;
    }

    public override void OnActivated() => SetEnable();

    /// <summary>
    /// Both sprites follow the saved key alone, so a reveal that stopped after the first sprite is
    /// complete at the next activation.
    /// </summary>
    public void SetEnable()
    {
        var placed = Settings.data[_key] == 1;
        spSet?.SetActive(placed);
        spSet2?.SetActive(placed);
    }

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

    public IEnumerable<ItemPlace> ItemPlaces() => SpotSteps.PlacedAt(_item, this);

    public IEnumerable<SceneObject> Destinations() => new[] { nextFrame, nextFrameNC, spSet, spSet2 }.OfType<SceneObject>();

    public void Check(ContentCheck check)
    {
        SpotSteps.ItemUse(check, this, _item);
        if (nextFrame is null) check.Problem("SetTurtle needs nextFrame");
    }

    private IEnumerator Tapped()
    {
        if (Settings.data[_key] == 1)
        {
            ItemSteps.MoveTo(parent, nextFrame, soundMove);
        }
        else if (ItemSteps.CanUse(_name, _key))
        {
            // Written here rather than through ItemSteps.Place with SetEnable, which would show
            // both sprites together. With the key at 1 from this point, a tap during the half
            // second takes the first branch and moves on.
            Settings.data[_key] = 1;
            ItemManager.HideItem(_name);
            Settings.Save();
            yield return ShowSprite();
        }
        else if (nextFrameNC is not null)
        {
            ItemSteps.MoveTo(parent, nextFrameNC, soundNC);
        }
    }
}

/*
 * Keeps a prop's progress in two saved numbers, one under _key for the card and one under
 * SwitchKey for the lever, and draws it from them. OnCreated fills in the names that the rest
 * reads, so it must run before SetEnable or a tap. Tapped moves the progress on by at most one
 * step per tap, and SetEnable redraws the sprites from the stored numbers.
 */
using System.Collections;
using Quartzveil.Engine;

namespace Quartzveil.Game;

/// <summary>
/// The projector's card slot and lever. The tap that puts the card in stays; the next one pulls the lever
/// down, saves, and a moment later starts the show. The lever stays down: later taps do nothing.
/// </summary>
public class ProjectorSwitch : Component, IChecksContent, IDeclaresItemPlaces, ILeadsTo
{
    public const string SwitchKey = "Switch_Num";

    public SceneObject? _item;
    public SoundSource? soundSet;
    public SceneObject? spSetSwitch1;
    public SceneObject? spSetSwitch2;
    public SoundSource? soundChange;
    public string _name = "";
    public string _key = "";
    public SceneObject? animFrame;
    public SceneObject? parent;

    public override void OnCreated() => (_name, _key, parent) = ItemSteps.UseCreated(_item, parent, Object);

    public override void OnActivated() => SetEnable();

    public void SetEnable()
    {
        var placed = Settings.data[_key] == 1;
        // The lever counts as turned only with the card in: card 1 and lever 0 shows the first
        // sprite, 1 and 1 the second, and card 0 hides both whatever the lever holds.
        var turned = placed && Settings.data[SwitchKey] != 0;
        spSetSwitch1?.SetActive(placed && !turned);
        spSetSwitch2?.SetActive(turned);
    }

    public override void OnTapReleased() => StartRoutine(Tapped());

    public IEnumerable<ItemPlace> ItemPlaces() => ItemSteps.PlacedAt(_item, this);

    public IEnumerable<SceneObject> Destinations() => Leads.Of(animFrame, spSetSwitch1, spSetSwitch2);

    public void Check(ContentCheck check)
    {
        ItemSteps.CheckUse(check, this, _item);
        if (spSetSwitch1 is null) check.Problem("ProjectorSwitch needs spSetSwitch1, the switch in its first position");
        if (spSetSwitch2 is null) check.Problem("ProjectorSwitch needs spSetSwitch2, the switch in its second position");
        if (animFrame is null) check.Problem("ProjectorSwitch needs animFrame, the view once the switch has turned");
        check.StateKey(SwitchKey, "ProjectorSwitch");
    }

    private IEnumerator Tapped()
    {
        if (Settings.data[_key] != 0)
        {
            // The key is written before the 0.8 s wait, so a second tap during the wait ends here
            // and cannot start the show twice.
            if (Settings.data[SwitchKey] != 0) yield break;
            Settings.data[SwitchKey] = 1;
            SoundManager.PlaySound(soundChange);
            SetEnable();
            Settings.Save();
            yield return Wait.Seconds(0.8);
            parent?.SetActive(false);
            animFrame?.SetActive(true);
        }
        else if (ItemManager.IsSelect(_name))
        {
            ItemSteps.Place(_name, _key, soundSet, SetEnable);
        }
    }
}

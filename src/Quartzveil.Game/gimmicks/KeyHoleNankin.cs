using Quartzveil.Engine;

namespace Quartzveil.Game;

/// <summary>
/// The padlock: opened with its key like a <see cref="KeyHole"/>, it leads to its combination dials; once those
/// are solved, every tap on the open padlock takes it off and shows what it held shut.
/// </summary>
public class KeyHoleNankin : Component, IChecksContent, IDeclaresItemPlaces, ILeadsTo
{
    // The padlock's own keys do not follow _name: the dial panel and the room's requirement lists know them by these.
    public const string ClearedKey = "Nankin_isCleared";
    public const string DetachedKey = "Nankin_isDetached";

    public string _name = "";
    public SceneObject? key;
    public string hashkey = "";
    public SceneObject? nextFrame;
    public SoundSource? soundLocked;
    public SoundSource? soundMove;
    public SceneObject? spLocked;
    public SceneObject? spUnlocked;
    public SceneObject? nextFrame_cleared;

    public override void OnCreated() => hashkey = _name + "_isUnlocked";

    public override void OnActivated() => LockSteps.Show(Settings.data[hashkey] != 0, spLocked, spUnlocked);

    public override void OnTapReleased()
    {
        if (Settings.data[hashkey] != 1)
        {
            LockSteps.TryOpen(key, hashkey, soundLocked, spLocked, spUnlocked);
        }
        else if (Settings.data[ClearedKey] != 0)
        {
            Settings.data[DetachedKey] = 1;
            Settings.Save();
            Object.Parent?.SetActive(false);
            nextFrame_cleared?.SetActive(true);
        }
        else
        {
            ItemSteps.MoveTo(Object.Parent, nextFrame, soundMove);
        }
    }

    public IEnumerable<ItemPlace> ItemPlaces() => LockSteps.KeyPlaces(key, _name, this);

    // The opening tap shows the turned key, as a key hole's does.
    public IEnumerable<SceneObject> Destinations() => Leads.Of(nextFrame, nextFrame_cleared, spUnlocked);

    public void Check(ContentCheck check)
    {
        LockSteps.Check(check, this, _name, key);
        if (nextFrame is null) check.Problem("KeyHoleNankin needs nextFrame, the view of its dials");
        if (nextFrame_cleared is null) check.Problem("KeyHoleNankin needs nextFrame_cleared, the view once the padlock is off");
        check.StateKey(ClearedKey, "KeyHoleNankin");
        check.StateKey(DetachedKey, "KeyHoleNankin");
    }
}

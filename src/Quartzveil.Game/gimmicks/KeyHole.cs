using Quartzveil.Engine;

namespace Quartzveil.Game;

/// <summary>
/// A lock opened with its key item. The tap that opens it stays on the view, so the player sees the key turn;
/// the next tap leads behind it. The key is used up: the lock key alone remembers it.
/// </summary>
public class KeyHole : Component, IChecksContent, IDeclaresItemPlaces, ILeadsTo
{
    public string _name = "";
    public SceneObject? key;
    public string hashkey = "";
    public SceneObject? nextFrame;
    public SoundSource? soundLocked;
    public SoundSource? soundMove;
    public SceneObject? spLocked;
    public SceneObject? spUnlocked;

    public override void OnCreated() => hashkey = _name + "_isUnlocked";

    public override void OnActivated() => LockSteps.Show(Settings.data[hashkey] != 0, spLocked, spUnlocked);

    public override void OnTapReleased()
    {
        if (Settings.data[hashkey] == 1) ItemSteps.MoveTo(Object.Parent, nextFrame, soundMove);
        else LockSteps.TryOpen(key, hashkey, soundLocked, spLocked, spUnlocked);
    }

    public IEnumerable<ItemPlace> ItemPlaces() => LockSteps.KeyPlaces(key, _name, this);

    public IEnumerable<SceneObject> Destinations() => new[] { nextFrame, spUnlocked }.OfType<SceneObject>();

    public void Check(ContentCheck check)
    {
        LockSteps.Check(check, this, _name, key);
        if (nextFrame is null) check.Problem("KeyHole needs nextFrame, the view behind the lock");
    }
}

using Quartzveil.Engine;

namespace Quartzveil.Game;

/// <summary>What the key hole and the padlock do alike: their look, the opening tap, their key's place and their checks.</summary>
public static class LockSteps
{
    public static void Show(bool open, SceneObject? spLocked, SceneObject? spUnlocked)
    {
        spLocked?.SetActive(!open);
        spUnlocked?.SetActive(open);
    }

    /// <summary>A tap on the locked lock: with its key selected it opens and stays on the view, else it rattles.</summary>
    public static void TryOpen(SceneObject? key, string hashkey, SoundSource? soundLocked, SceneObject? spLocked, SceneObject? spUnlocked)
    {
        // A lock without its key in the scene can never be opened, but the tap must not fail either.
        if (key is null || !ItemManager.IsSelect(key.Name))
        {
            SoundManager.PlaySound(soundLocked);
            return;
        }

        SoundManager.PlaySound("KeyOpen");
        spLocked?.SetActive(false);
        spUnlocked?.SetActive(true);
        Settings.data[hashkey] = 1;
        ItemManager.HideItem(key.Name);
        Settings.Save();
    }

    /// <summary>The key is spent once the lock is open.</summary>
    public static IEnumerable<ItemPlace> KeyPlaces(SceneObject? key, string lockName, Component owner)
    {
        if (key is not null) yield return ItemPlace.Flag(key.Name, ItemPlaceKind.UsedUp, lockName + "_isUnlocked", owner);
    }

    public static void Check(ContentCheck check, Component lockComponent, string lockName, SceneObject? key)
    {
        var kind = lockComponent.GetType().Name;
        if (lockName.Length == 0) check.Problem($"{kind} needs _name, the lock's name");
        else check.StateKey(lockName + "_isUnlocked", $"{kind} lock key");
        if (key is null) check.Problem($"{kind} needs key, the key item that opens it");
        else if (key.GetComponent<ItemData>() is null) check.Problem($"{kind}.key names {key.Path}, which is not an item definition (no ItemData)");
        if (lockComponent.Object.Tap is null) check.Problem($"{kind} needs a tap area");
        SoundManager.CheckNamed(check, check.SceneRoots, "KeyOpen");
    }
}

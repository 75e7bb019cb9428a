using Quartzveil.Engine;

namespace Quartzveil.Game;

/// <summary>
/// The plaster seal of the safe's funnel: the hammer breaks a hole in it, then the iron ball drops in. Each tool
/// works only at its own step and is used up there; any other tap is silent.
/// </summary>
public class E_SafeHole : Component, IChecksContent, IDeclaresItemPlaces, ILeadsTo
{
    public const string HoleKey = "isvHole";
    public const string BallKey = "issIronBall";
    public const string Hammer = "Hammer";
    public const string IronBall = "IronBall";

    public SceneObject? Hole;

    public override void OnActivated() => Hole?.SetActive(Settings.data[HoleKey] == 1);

    public override void OnTapReleased()
    {
        if (Settings.data[HoleKey] == 1)
        {
            if (!ItemManager.IsSelect(IronBall)) return;
            SoundManager.PlaySound("Fall");
            ItemManager.HideItem(IronBall);
            Settings.data[BallKey] = 1;
            Settings.Save();
        }
        else if (ItemManager.IsSelect(Hammer))
        {
            SoundManager.PlaySound("Slash");
            ItemManager.HideItem(Hammer);
            Settings.data[HoleKey] = 1;
            Hole?.SetActive(true);
            Settings.Save();
        }
    }

    public IEnumerable<ItemPlace> ItemPlaces()
    {
        yield return ItemPlace.Flag(Hammer, ItemPlaceKind.UsedUp, HoleKey, this);
        yield return ItemPlace.Flag(IronBall, ItemPlaceKind.UsedUp, BallKey, this);
    }

    public IEnumerable<SceneObject> Destinations() => Hole is null ? [] : [Hole];

    public void Check(ContentCheck check)
    {
        if (Hole is null) check.Problem("E_SafeHole needs Hole, the sprite of the broken hole");
        if (Object.Tap is null) check.Problem("E_SafeHole needs a tap area");
        check.StateKey(HoleKey, "E_SafeHole");
        check.StateKey(BallKey, "E_SafeHole");
        SoundManager.CheckNamed(check, check.SceneRoots, "Slash");
        SoundManager.CheckNamed(check, check.SceneRoots, "Fall");
    }
}

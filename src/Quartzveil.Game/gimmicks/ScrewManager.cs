using System.Globalization;
using Quartzveil.Engine;

namespace Quartzveil.Game;

/// <summary>
/// A group of screws taken out one by one with the screwdriver selected. Each screw has its own key, "isv" +
/// group name + its place in <see cref="screws"/>: 1 while it is in, 0 once it is out. With
/// <see cref="isDriverHide"/> the screwdriver leaves the bar with the last screw.
/// </summary>
public class ScrewManager : Component, IChecksContent, IDeclaresItemPlaces, IHoldsOwnState
{
    public string _name = "";
    public SceneObject? driver;
    public SceneObject[] screws = [];
    public string key = "";
    public bool isDriverHide;

    public override void OnStart()
    {
        key = "isv" + _name;
        SetActiveScrews();
    }

    public void OnScrewTapped(SceneObject screw)
    {
        if (driver is null || !ItemManager.IsSelect(driver.Name)) return;

        SoundManager.PlaySound("Screw");

        // A screw the group does not list has no key to write: past the sound, the tap must leave the game as
        // it was, rather than store a key no one reads and keep the plate shut.
        var i = GetScrewIndex(screw);
        if (i < 0) return;

        Settings.data[ScrewKey(key, i)] = 0;
        screw.SetActive(false);
        if (isDriverHide && IsAllScrewHidden()) ItemManager.HideItem(driver.Name);
        Settings.Save();
    }

    public bool IsAllScrewHidden() => !screws.Any(s => s.ActiveInHierarchy);

    public int GetScrewIndex(SceneObject screw)
    {
        var i = Array.IndexOf(screws, screw);
        if (i < 0) Runtime.Log.Error("Error!! Screw can't get!!!");
        return i;
    }

    public void SetActiveScrews()
    {
        for (var i = 0; i < screws.Length; i++) screws[i].SetActive(Settings.data[ScrewKey(key, i)] != 0);
    }

    /// <summary>A group with a key shows the screws its keys say are still in; one without keeps what it shows.</summary>
    public void AsLoaded()
    {
        if (key.Length > 0) SetActiveScrews();
    }

    /// <summary>With the driver put away at the last screw, it is spent once every screw is out.</summary>
    public IEnumerable<ItemPlace> ItemPlaces()
    {
        if (driver is null || !isDriverHide || screws.Length == 0) yield break;
        var keys = Enumerable.Range(0, screws.Length).Select(i => ScrewKey("isv" + _name, i)).ToList();
        yield return new ItemPlace(driver.Name, ItemPlaceKind.UsedUp, keys[^1], 0, 1, Object.Path) { AlsoKeys = keys[..^1] };
    }

    public void Check(ContentCheck check)
    {
        if (driver is null) check.Problem("ScrewManager needs driver, the screwdriver item");
        else if (driver.GetComponent<ItemData>() is null) check.Problem($"ScrewManager.driver names {driver.Path}, which is not an item definition (no ItemData)");
        for (var i = 0; i < screws.Length; i++)
        {
            var screw = screws[i];
            if (Array.IndexOf(screws, screw) < i) check.Problem($"ScrewManager.screws lists {screw.Path} twice: its second place would never be taken out");
            else if (screw.Parent != Object || screw.GetComponent<Screw>() is null)
                check.Problem($"ScrewManager.screws[{i}] {screw.Path} must be a child of the manager carrying Screw: a screw reports its taps to its parent");
            check.StateKey(ScrewKey("isv" + _name, i), $"ScrewManager screw {i}");
        }

        foreach (var child in Object.Children.Where(c => c.GetComponent<Screw>() is not null && !screws.Contains(c)))
            check.Problem($"{child.Path} carries Screw but ScrewManager.screws does not list it: it could never be taken out");
        SoundManager.CheckNamed(check, check.SceneRoots, "Screw");
    }

    private static string ScrewKey(string groupKey, int i) => groupKey + i.ToString(CultureInfo.InvariantCulture);
}

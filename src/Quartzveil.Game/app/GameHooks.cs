using Quartzveil.Engine;

namespace Quartzveil.Game;

/// <summary>The game's side of scenarios: the state store, the view tree and the inventory.</summary>
public sealed class GameHooks : IAutomationHooks
{
    public void Goto(Runtime runtime, string view)
    {
        var manager = runtime.AllObjects().Select(o => o.GetComponent<FrameManager>()).FirstOrDefault(m => m is not null)
            ?? throw new InvalidOperationException("this scene has no view tree");
        var target = manager.Views().FirstOrDefault(v => v.Name == view)
            ?? throw new InvalidOperationException($"no view is named {view}");
        foreach (var shown in manager.Views().Where(v => v.ActiveSelf).ToList()) shown.SetActive(false);
        target.SetActive(true);
    }

    public void SetKey(string key, int value)
    {
        Settings.data[key] = value;
        Settings.Save();
    }

    public int? GetKey(string key) => Settings.data.TryGetValue(key, out var v) ? v : null;

    public void Give(string item)
    {
        RequireInventory();
        if (!ItemManager.items.ContainsKey(item))
            throw new InvalidOperationException($"no item is named {item}; the items are {string.Join(", ", ItemManager.items.Keys)}");
        // As if the player had picked it up: the item leaves wherever it was, so it is never in two places.
        ItemLedger.TakeFromPlaces(Runtime.Current!, item);
        ItemManager.ShowItem(item);

        // Like "set": what a scenario sets up survives its "restart".
        Settings.Save();
    }

    public string GetSlot(int index)
    {
        RequireInventory();
        if (index is < 0 or >= ItemManager.SlotCount) throw new InvalidOperationException($"slot {index} does not exist (0 to {ItemManager.SlotCount - 1})");
        return ItemManager.slots[index].itemName;
    }

    public IReadOnlyList<string> ItemProblems()
    {
        RequireInventory();
        return ItemLedger.Problems(Runtime.Current!);
    }

    private static void RequireInventory()
    {
        if (!ItemManager.IsLive) throw new InvalidOperationException("this scene has no inventory");
    }
}

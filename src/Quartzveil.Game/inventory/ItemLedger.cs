using Quartzveil.Engine;

namespace Quartzveil.Game;

/// <summary>
/// Where every item of the room is: in the bar, or at one of the places that the scene's components declare.
/// An item is in exactly one place in every state the game can reach; a save that says otherwise (edited, or
/// written by a build with a fault) is mended when the room loads, always so that the player keeps the item
/// and no progress is undone.
/// </summary>
public static class ItemLedger
{
    /// <summary>Every declared place in the scene, by item; the same place declared twice counts once.</summary>
    public static Dictionary<string, List<ItemPlace>> Places(IEnumerable<SceneObject> objects)
    {
        var byItem = new Dictionary<string, List<ItemPlace>>(StringComparer.Ordinal);
        foreach (var o in objects)
        {
            foreach (var c in o.Components)
            {
                if (c is not IDeclaresItemPlaces declares) continue;
                foreach (var place in declares.ItemPlaces())
                {
                    if (!byItem.TryGetValue(place.Item, out var list)) byItem[place.Item] = list = [];
                    if (!list.Any(p => p.SameAs(place))) list.Add(place);
                }
            }
        }

        return byItem;
    }

    /// <summary>
    /// For each item named that some component declares a place for: the slot it is in (or -1) and the places
    /// that hold it now. An item no component gives is left out: the ledger cannot know where it should be.
    /// </summary>
    public static Dictionary<string, (int Slot, List<ItemPlace> At)> Census(
        IEnumerable<string> items, Dictionary<string, List<ItemPlace>> places, IReadOnlyDictionary<string, int> data, IReadOnlyList<string> slots)
    {
        var census = new Dictionary<string, (int, List<ItemPlace>)>(StringComparer.Ordinal);
        foreach (var item in items)
        {
            if (!places.TryGetValue(item, out var declared)) continue;
            var slot = -1;
            for (var i = 0; i < slots.Count; i++)
            {
                if (slots[i] == item) slot = i;
            }

            var at = declared.Where(p => p.HoldsIn(data)).ToList();
            census[item] = (slot, at);
        }

        return census;
    }

    /// <summary>What is wrong with the running room's items: one line for each item not in exactly one place.</summary>
    public static List<string> Problems(Runtime runtime)
    {
        var census = Census(ItemManager.items.Keys, Places(runtime.AllObjects()), Settings.data, ItemManager.slots.Select(s => s.itemName).ToList());
        var problems = new List<string>();
        foreach (var (item, (slot, at)) in census)
        {
            var count = at.Count + (slot >= 0 ? 1 : 0);
            if (count == 1) continue;
            var where = (slot >= 0 ? new[] { $"the bar (slot {slot})" } : []).Concat(at.Select(p => p.ToString()));
            problems.Add(count == 0 ? $"{item} is nowhere" : $"{item} is in {count} places: {string.Join(", ", where)}");
        }

        return problems;
    }

    /// <summary>
    /// Mends a loaded state so that every item is in exactly one place, logging each rule it applied. An item in
    /// several places stays in the one progress took it to last (used up, then in a socket, placed, in the bar,
    /// lying in the room) and leaves the others; an item in none goes to its slot when that is free, else back
    /// where it lay in the room. Either way the player keeps it.
    /// </summary>
    /// <returns>True when something was changed (and must be saved).</returns>
    public static bool Reconcile(Runtime runtime)
    {
        var places = Places(runtime.AllObjects());
        var census = Census(ItemManager.items.Keys, places, Settings.data, ItemManager.slots.Select(s => s.itemName).ToList());
        var changed = false;
        var touched = new List<ItemPlace>();
        foreach (var (item, (slot, at)) in census)
        {
            var count = at.Count + (slot >= 0 ? 1 : 0);
            if (count == 0) Restore(item, places[item]);
            if (count < 2) continue;
            var kept = at.Count > 0 ? at.MaxBy(p => p.Kind) : null;
            var where = (slot >= 0 ? new[] { "in the bar" } : []).Concat(at.Select(p => p.ToString()));
            if (kept is null || kept.Kind == ItemPlaceKind.Room && slot >= 0)
            {
                foreach (var p in at) Set(p, p.Gone);
                Tell($"{item} was {string.Join(" and ", where)}; it stays in the bar.");
                continue;
            }

            foreach (var p in at.Where(p => p.Key != kept.Key)) Set(p, p.Gone);
            if (slot >= 0) ItemManager.HideItem(item);
            Tell($"{item} was {string.Join(" and ", where)}; it stays {kept}.");
        }

        // A place already on screen took its look from the state before the mending: it looks again.
        foreach (var owner in touched.Select(p => runtime.FindPath(p.Owner)).Distinct())
        {
            if (owner is not { ActiveInHierarchy: true }) continue;
            owner.SetActive(false);
            owner.SetActive(true);
        }

        return changed;

        void Set(ItemPlace place, int value)
        {
            Settings.data[place.Key] = value;
            touched.Add(place);
        }

        void Tell(string text)
        {
            runtime.Log.Warning("ItemLedger : " + text);
            changed = true;
        }

        void Restore(string item, List<ItemPlace> known)
        {
            var free = ItemManager.items.TryGetValue(item, out var data) && data.idx is >= 0 and < ItemManager.SlotCount
                && ItemManager.slots[data.idx].itemName.Length == 0;
            var room = known.FirstOrDefault(p => p.Kind == ItemPlaceKind.Room);
            if (free)
            {
                ItemManager.ShowItem(item);
                Tell($"{item} was nowhere; it is back in its slot.");
            }
            else if (room is not null)
            {
                Set(room, room.Here);
                Tell($"{item} was nowhere and its slot is taken; it lies in the room again ({room.Owner}).");
            }
            else
            {
                runtime.Log.Error($"ItemLedger : {item} is nowhere, its slot is taken and it has no place in the room; it cannot be given back.");
            }
        }
    }

    /// <summary>Takes the item away from every place that holds it now (it is about to go into the bar).</summary>
    public static void TakeFromPlaces(Runtime runtime, string item)
    {
        foreach (var p in Places(runtime.AllObjects()).GetValueOrDefault(item, []))
        {
            if (p.HoldsIn(Settings.data)) Settings.data[p.Key] = p.Gone;
        }
    }
}

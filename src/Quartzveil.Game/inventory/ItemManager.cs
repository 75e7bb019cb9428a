using System.Globalization;
using Quartzveil.Engine;

namespace Quartzveil.Game;

/// <summary>
/// The six-slot inventory of the game scene. Items are given and taken by name and always go to the slot
/// their definition names; one slot at a time is selected, which is what the room's item uses test for.
/// The slots are saved with every save of the state and rebuilt from it when the scene loads.
/// Its static names refer to the inventory created last in the current run.
/// </summary>
public class ItemManager : Component, IChecksContent, ILeadsTo, IShowsSprites, IKeepsResident
{
    public const int SlotCount = 6;
    public const string PrefKey = "Items";

    private static InventoryState Bar => GameState.Current.Inventory;

    public static SceneObject? itemDetail { get => Bar.Detail; set => Bar.Detail = value; }
    public static SlotData[] slots { get => Bar.Slots; set => Bar.Slots = value; }
    public static Dictionary<string, ItemData> items { get => Bar.Items; set => Bar.Items = value; }

    private static Log? Log => Runtime.Current?.Log;

    /// <summary>Told whenever the game asks what the bar holds or changes it.</summary>
    private static IStateObserver? Observer => Runtime.Current?.Observer;

    public override void OnCreated()
    {
        Runtime.Log.Info("ItemManager Start.");
        var bar = GameState.Of(Runtime).Inventory;
        bar.Owner = Object;
        bar.Detail = Object.Child("ItemDetail");
        if (bar.Detail is null) Runtime.Log.Error($"ItemManager : {Object.Path} has no child ItemDetail.");
        bar.Detail?.SetActive(false);

        bar.Items = new Dictionary<string, ItemData>(StringComparer.Ordinal);
        foreach (var child in Object.Child("Items")?.Children ?? [])
        {
            if (child.GetComponent<ItemData>() is not { } data) continue;
            data.itemName = child.Name;
            bar.Items[child.Name] = data;
        }

        var slots = bar.Slots = InventoryState.NewSlots();
        var slotsObject = Object.Child("slots");
        for (var i = 0; i < SlotCount; i++)
        {
            var slot = slotsObject?.Child("slot" + i.ToString(CultureInfo.InvariantCulture));
            slots[i].sr = slot?.Child("item_img");
            slots[i].frame = slot?.Child("frame");
            if (slots[i].sr is { } sr) sr.Sprite = null;
            slots[i].frame?.SetActive(false);
        }

        LoadData();
        // Before the first view is shown, so that what it shows already agrees with the mended state.
        if (ItemLedger.Reconcile(Runtime)) Settings.Save();
    }

    public static void LoadData()
    {
        var saved = Runtime.Current?.Preferences.GetString(PrefKey, ",,,,,") ?? ",,,,,";
        foreach (var part in saved.Split(','))
        {
            if (part.Length > 0) ShowItem(part);
        }
    }

    /// <summary>True while the scene that runs has an inventory.</summary>
    public static bool IsLive => Bar.Owner is { Destroyed: false } live && live.Runtime == Runtime.Current;

    public static void SaveData()
    {
        if (!IsLive) return;
        // Filled in place rather than through a query: every save runs this on the frame.
        var (slots, savedNames) = (Bar.Slots, Bar.SavedNames);
        var changed = Bar.SavedText is null;
        for (var i = 0; i < SlotCount; i++)
        {
            if (ReferenceEquals(savedNames[i], slots[i].itemName)) continue;
            savedNames[i] = slots[i].itemName;
            changed = true;
        }

        // Most saves change no slot: the text of the bar is made again only when one did.
        if (changed) Bar.SavedText = string.Join(',', savedNames);
        Runtime.Current!.Preferences.SetString(PrefKey, Bar.SavedText!);
    }

    public static void ShowItem(string _name)
    {
        Observer?.InventoryConsulted();
        if (!items.TryGetValue(_name, out var data))
        {
            Log?.Error("ItemManager : ShowItem:" + _name + " is not exists.");
            return;
        }

        if (data.idx is < 0 or >= SlotCount)
        {
            Log?.Error($"ItemManager : ShowItem:{_name} has no slot {data.idx}.");
            return;
        }

        var s = slots[data.idx];
        if (s.itemName.Length > 0) Log?.Warning(s.itemName + "->" + data.itemName);
        s.itemName = data.itemName;
        if (s.sr is { } sr) sr.Sprite = data.SpriteFor(Runtime.Current?.System.IsJapanese ?? false);
        Runtime.Current?.ShownChanged();
        s.detailScale = data.detailScale;
    }

    public static void HideItem(string _name)
    {
        Observer?.InventoryConsulted();
        var matched = false;
        foreach (var s in slots)
        {
            if (s.itemName != _name) continue;
            matched = true;
            Clear(s);
        }

        if (!matched) Log?.Info("ItemManager : HideItem:" + _name + " is not exists.");
    }

    public static bool IsSelect(string _name)
    {
        Observer?.InventoryConsulted();
        return slots.Any(s => s.itemName == _name && Shown(s));
    }

    public static string GetSelectItemName() => GetSelectSlotItem()?.itemName ?? "";

    public static SlotData? GetSelectSlotItem()
    {
        Observer?.InventoryConsulted();
        return slots.FirstOrDefault(Shown);
    }

    public static SlotData? GetSlotItem(string _name)
    {
        Observer?.InventoryConsulted();
        return slots.FirstOrDefault(s => s.itemName == _name);
    }

    public static void ShowDetail(string _name) => OpenDetail(GetSlotItem(_name));

    public static void ShowDetail() => OpenDetail(GetSelectSlotItem());

    public static void CloseDetail()
    {
        if (itemDetail is { ActiveSelf: true } detail) detail.SetActive(false);
    }

    public void ItemTapped(int idx)
    {
        if (idx is < 0 or >= SlotCount)
        {
            Runtime.Log.Error($"ItemManager : ItemTapped:{idx} is not a slot.");
            return;
        }

        Observer?.InventoryConsulted();
        var slot = slots[idx];
        if (slot.itemName.Length == 0) return;
        SoundManager.PlaySound("ItemSelect");
        if (Shown(slot))
        {
            slot.frame!.SetActive(false);
            return;
        }

        foreach (var s in slots) s.frame?.SetActive(false);
        slot.frame?.SetActive(true);
    }

    public void HideItemManager() => Object.SetActive(false);

    public void ShowItemManager() => Object.SetActive(true);

    public void Check(ContentCheck check)
    {
        if (Object.Child("ItemDetail")?.GetComponent<ItemDetail>() is null) check.Problem("ItemManager needs a child ItemDetail carrying ItemDetail");
        var definitions = Object.Child("Items");
        if (definitions is null) check.Problem("ItemManager needs a child Items with one child per item");
        foreach (var child in definitions?.Children ?? [])
        {
            if (child.GetComponent<ItemData>() is not { } data) check.Problem(child, $"{child.Path} is under Items but carries no ItemData");
            else if (data.idx is < 0 or >= SlotCount) check.Problem(child, $"item {child.Name} has slot {data.idx}; slots are 0 to {SlotCount - 1}");
            else if (data.sprite is null && (data.sprite_en is null || data.sprite_ja is null)) check.Problem(child, $"item {child.Name} has no sprite");
        }

        foreach (var twice in (definitions?.Children ?? []).GroupBy(c => c.Name).Where(g => g.Count() > 1))
            check.Problem(twice.Last(), $"two items are named {twice.Key}");

        for (var i = 0; i < SlotCount; i++)
        {
            var name = "slots/slot" + i.ToString(CultureInfo.InvariantCulture);
            if (Object.Find(name + "/item_img") is null || Object.Find(name + "/frame") is null)
                check.Problem($"ItemManager needs {name} with the children item_img and frame");
        }

        SoundManager.CheckNamed(check, check.SceneRoots, "ItemSelect");
    }

    /// <summary>
    /// For components that name an item: it must have a definition, and the key they build from its name
    /// must be in the key table.
    /// </summary>
    public static void CheckItem(ContentCheck check, SceneObject? item, string usedFor, string keyPrefix)
    {
        if (item is null)
        {
            check.Problem($"{usedFor} needs an item");
            return;
        }

        if (item.GetComponent<ItemData>() is null) check.Problem($"{usedFor} names {item.Path}, which is not an item definition (no ItemData)");
        check.StateKey(keyPrefix + item.Name, usedFor);
    }

    private static void OpenDetail(SlotData? slot)
    {
        if (slot is null) return;
        SoundManager.PlaySound("ItemSelect");
        itemDetail?.SetActive(true);
        var detail = itemDetail?.GetComponent<ItemDetail>();
        detail?.SetSprite(slot.sr?.Sprite, slot.detailScale);
        var japanese = Runtime.Current?.System.IsJapanese ?? false;
        detail?.SetName(items.TryGetValue(slot.itemName, out var data) ? data.NameFor(japanese) : "");
    }

    // A frame counts as shown only when the whole inventory is: a hidden bar has nothing selected.
    private static bool Shown(SlotData s) => s.frame is { ActiveInHierarchy: true };

    private static void Clear(SlotData s)
    {
        s.itemName = "";
        if (s.sr is { } sr) sr.Sprite = null;
        Runtime.Current?.ShownChanged();
        s.frame?.SetActive(false);
    }

    /// <summary>The enlarged view, the child it finds on creation, and the selection frame of every slot.</summary>
    public IEnumerable<SceneObject> Destinations() =>
        Leads.Of(Object.Child("ItemDetail"))
            .Concat(Enumerable.Range(0, SlotCount).Select(i => Object.Child("slots")?.Child("slot" + i.ToString(CultureInfo.InvariantCulture))?.Child("frame")).OfType<SceneObject>());

    /// <summary>Each item of the bar, as the enlarged view would show it.</summary>
    public IEnumerable<ShownSprite> SpritesShown() =>
        slots.Where(s => s.itemName.Length > 0 && items.ContainsKey(s.itemName)).SelectMany(s => ShownAfterTaking(items[s.itemName].Object).Where(shown => shown.Scale is not null));

    /// <summary>The bar itself: its slots, what they hold and the enlarged view stay ready wherever the player is.</summary>
    public IEnumerable<SceneObject> Resident() => [Object];

    /// <summary>An item in its slot, then enlarged: what taking it shows.</summary>
    public static IEnumerable<ShownSprite> ShownAfterTaking(SceneObject? item)
    {
        if (item?.GetComponent<ItemData>() is not { } data || data.SpriteFor(Runtime.Current?.System.IsJapanese ?? false) is not { } sprite) yield break;
        if (data.idx >= 0 && data.idx < slots.Length && slots[data.idx].sr is { } slot) yield return new ShownSprite(slot, sprite);
        if (itemDetail?.GetComponent<ItemDetail>()?.sr is { } shown) yield return new ShownSprite(shown, sprite, data.detailScale);
    }
}

/*
 * Tests the six-slot inventory bar and its detail card: restoring, giving, taking out, selecting,
 * hiding and saving. Tests give items through the static ItemManager methods, tap slots by their
 * path in the scene, and read the result from ItemManager.slots, the log, the started sounds or
 * the preference store. An item's slot is fixed by the idx in its definition, so Rose and Cat
 * share slot 2, Crane has 3 and Memo 0. Because the slots are static, a world must be open before
 * they are used.
 */
using Quartzveil.Engine;
using Quartzveil.Game;

namespace Quartzveil.Tests;

public class InventoryTests
{
    /// <summary>
    /// A slot counts as selected when its frame is really visible, so a frame under a hidden parent
    /// gives false.
    /// </summary>
    private static bool Selected(int slot) => ItemManager.slots[slot].frame!.ActiveInHierarchy;

    [Theory]
    [InlineData(null, ",,,,,", "")]
    [InlineData(",,Rose,Crane,,", ",,Rose,Crane,,", "")]
    // Each item goes to the slot its definition names, wherever the saved text has it.
    [InlineData("Crane,Rose,,,,", ",,Rose,Crane,,", "")]
    [InlineData("Ghost,,,Crane,,", ",,,Crane,,", "ItemManager : ShowItem:Ghost is not exists.")]
    public void The_slots_come_back_from_the_saved_text(string? saved, string slots, string error)
    {
        var prefs = new MemoryPreferenceStore();
        if (saved is not null) prefs.SetString("Items", saved);
        using var world = InventoryScene.World(preferences: prefs);

        Assert.Equal(slots, InventoryScene.Slots(world));
        Assert.All(Enumerable.Range(0, 6), i => Assert.False(Selected(i)));
        Assert.False(world["Inventory/ItemDetail"].ActiveSelf);
        if (error.Length > 0) Assert.Contains(world.Log.Entries, e => e.Text == error && e.Level == LogLevel.Error);

        // Saving again writes the slots as restored, not the text that was read: "Crane,Rose,,,,"
        // goes back as ",,Rose,Crane,,", and the unknown Ghost is dropped.
        Settings.Save();
        Assert.Equal(slots, prefs.GetString("Items"));
    }

    [Fact]
    public void Giving_into_a_held_slot_replaces_the_item_with_a_warning_and_keeps_the_selection()
    {
        using var world = InventoryScene.World();
        ItemManager.ShowItem("Rose");
        world.Tap("Inventory/slots/slot2");

        // Cat has idx 2 like Rose, so it lands in the slot that is already held and selected.
        ItemManager.ShowItem("Cat");

        Assert.Equal(",,Cat,,,", InventoryScene.Slots(world));
        Assert.Contains(world.Log.Entries, e => e.Text == "Rose->Cat" && e.Level == LogLevel.Warning);
        Assert.True(ItemManager.IsSelect("Cat"));
        Assert.Equal("cat.svg", ItemManager.slots[2].sr!.Sprite!.Path);
    }

    /// <summary>
    /// Slots 2 and 3 hold Rose and Crane, the rest are empty. Tapping an empty slot makes no sound
    /// and leaves the selection alone, so { 2, 0 } ends with slot 2 selected after one sound, while
    /// { 2, 2 } sounds twice and ends with none.
    /// </summary>
    [Theory]
    // Taps on slots, in order, and which slot is selected afterwards (-1: none); "sounds" counts ItemSelect.
    [InlineData(new[] { 0 }, -1, 0)]
    [InlineData(new[] { 2 }, 2, 1)]
    [InlineData(new[] { 2, 2 }, -1, 2)]
    [InlineData(new[] { 2, 3 }, 3, 2)]
    [InlineData(new[] { 2, 0 }, 2, 1)]
    public void Tapping_a_slot_selects_it_deselects_it_or_moves_the_selection(int[] taps, int selected, int sounds)
    {
        using var world = InventoryScene.World();
        ItemManager.ShowItem("Rose");
        ItemManager.ShowItem("Crane");
        // Counted after the items are given, so that sounds from giving them stay out of the
        // comparison.
        var before = world.Runtime.SoundsStarted.Count;

        foreach (var slot in taps) world.Tap($"Inventory/slots/slot{slot}");

        // Compares all six slots at once, which also catches a second frame left on when the
        // selection moves.
        Assert.Equal(Enumerable.Range(0, 6).Select(i => i == selected), Enumerable.Range(0, 6).Select(Selected));
        Assert.Equal(Enumerable.Repeat("ItemSelect", sounds), world.Runtime.SoundsStarted.Skip(before));
        Assert.Equal(selected < 0 ? "" : ItemManager.slots[selected].itemName, ItemManager.GetSelectItemName());
    }

    [Fact]
    public void Taking_out_the_selected_item_frees_its_slot_and_leaves_nothing_selected()
    {
        using var world = InventoryScene.World();
        ItemManager.ShowItem("Rose");
        world.Tap("Inventory/slots/slot2");

        ItemManager.HideItem("Rose");
        // The second call finds the item gone. It has to end in the log message checked below and
        // leave the slots as they are.
        ItemManager.HideItem("Rose");

        Assert.Equal(",,,,,", InventoryScene.Slots(world));
        Assert.Null(ItemManager.slots[2].sr!.Sprite);
        Assert.False(Selected(2));
        Assert.Null(ItemManager.GetSelectSlotItem());
        Assert.True(world.LogHas("ItemManager : HideItem:Rose is not exists."));
    }

    [Fact]
    public void Nothing_is_selected_while_the_bar_is_hidden()
    {
        using var world = InventoryScene.World();
        ItemManager.ShowItem("Rose");
        world.Tap("Inventory/slots/slot2");
        var inventory = world["Inventory"];

        // Hiding the bar only suspends the selection: IsSelect is false while it is hidden and
        // true again once it is shown, without another tap on the slot.
        world.Runtime.Messages.Send(inventory, "HideItemManager");
        Assert.False(ItemManager.IsSelect("Rose"));
        Assert.Equal("", ItemManager.GetSelectItemName());

        // A hidden object takes no messages, so whoever shows the bar again holds the component itself.
        inventory.GetComponent<ItemManager>()!.ShowItemManager();
        Assert.True(ItemManager.IsSelect("Rose"));
    }

    [Fact]
    public void The_detail_opens_for_the_selected_or_named_item_only_and_closes_with_its_button()
    {
        using var world = InventoryScene.World();
        var detail = world["Inventory/ItemDetail"];
        ItemManager.ShowItem("Memo");

        ItemManager.ShowDetail();
        // Neither call may open the card: the first because nothing is selected, the second
        // because Rose is not in the bar.
        ItemManager.ShowDetail("Rose");
        Assert.False(detail.ActiveSelf);
        Assert.DoesNotContain("ItemSelect", world.Runtime.SoundsStarted);

        world.Tap("Inventory/slots/slot0");
        ItemManager.ShowDetail();
        Assert.True(detail.ActiveSelf);
        Assert.Equal("memo-en.svg", world["Inventory/ItemDetail/Item"].Sprite!.Path);
        // 1.7 is the detailScale in Memo's definition, applied to both axes of the picture.
        Assert.Equal(new System.Numerics.Vector2(1.7f, 1.7f), world["Inventory/ItemDetail/Item"].LocalScale);

        world.Tap("Inventory/ItemDetail/Close");
        Assert.False(detail.ActiveSelf);
        // One sound each for tapping the slot, opening the card and closing it. The refused calls
        // above add none.
        Assert.Equal(3, world.Runtime.SoundsStarted.Count(s => s == "ItemSelect"));
    }

    // Rose has only an English name: that is what a Japanese player sees too, rather than an empty line.
    [Theory]
    [InlineData(SystemLanguage.English, "Memo", "Q's note")]
    [InlineData(SystemLanguage.Japanese, "Memo", "Qのメモ")]
    [InlineData(SystemLanguage.Japanese, "Rose", "Rose")]
    public void The_detail_card_names_the_item_in_the_players_language_and_still_closes(SystemLanguage language, string item, string name)
    {
        using var world = InventoryScene.World(language: language);
        ItemManager.ShowItem(item);
        // Naming the item opens the card without selecting its slot first.
        ItemManager.ShowDetail(item);
        Assert.Equal(name, world["Inventory/ItemDetail/Name"].Text!.Value);
        world.Tap("Inventory/ItemDetail/Close");
        Assert.False(world["Inventory/ItemDetail"].ActiveSelf);

        // An item without names leaves the line empty, not showing the last item's name.
        ItemManager.ShowItem("Crane");
        // Rose or Memo was on the card just before, so a name that was not cleared would show up
        // here.
        ItemManager.ShowDetail("Crane");
        Assert.Equal("", world["Inventory/ItemDetail/Name"].Text!.Value);
    }

    [Theory]
    [InlineData(SystemLanguage.English, "memo-en.svg")]
    [InlineData(SystemLanguage.Japanese, "memo-ja.svg")]
    public void An_item_shows_the_players_language_whether_restored_at_start_or_given_later(SystemLanguage language, string sprite)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetString("Items", "Memo,,,,,");
        using var world = InventoryScene.World(language: language, preferences: prefs);
        Assert.Equal(sprite, ItemManager.slots[0].sr!.Sprite!.Path);

        // Taken out and given again, the item is now drawn by the giving path instead of the
        // restoring one, and both must choose the same language.
        ItemManager.HideItem("Memo");
        ItemManager.ShowItem("Memo");
        Assert.Equal(sprite, ItemManager.slots[0].sr!.Sprite!.Path);
    }

    [Fact]
    public void A_scene_without_an_inventory_does_not_save_the_slots_of_the_one_before()
    {
        var prefs = new MemoryPreferenceStore();
        // The first world is disposed at the end of this block, before the title scene starts on
        // the same store.
        using (var world = InventoryScene.World(preferences: prefs))
        {
            ItemManager.ShowItem("Rose");
            Settings.Save();
        }

        // A new game clears the save, then something on the title saves before the room loads again.
        using var title = new TestWorld("objects:\n  - name: Settings\n    components: [Settings]\n", preferences: prefs);
        Settings.Delete();
        // If Rose were still in the static slots, this save would write ",,Rose,,," back into the
        // store that was just cleared.
        Settings.Save();

        Assert.Equal("", prefs.GetString("Items"));
    }
}

using Quartzveil.Engine;
using Quartzveil.Game;

namespace Quartzveil.Tests;

public class ItemLedgerTests
{
    // Rose lies at Spot and is set at Vase; Cat lies at Shelf and shares Rose's slot (2).
    private const string Room = """
        - name: Spot
          rect: [0, 200, 100, 100]
          tap: true
          components: [{ GetItem: { _item: /Inventory/Items/Rose } }]
          children: [{ name: Art, rect: [0, 200, 100, 100], sprite: rose.svg }]
        - name: Vase
          rect: [200, 200, 100, 100]
          tap: true
          components: [{ SetItem: { _item: /Inventory/Items/Rose, spSet: Placed } }]
          children: [{ name: Placed, rect: [200, 200, 100, 100], sprite: placed.svg }]
        - name: Shelf
          rect: [400, 200, 100, 100]
          tap: true
          components: [{ GetItem: { _item: /Inventory/Items/Cat } }]
          children: [{ name: Art, rect: [400, 200, 100, 100], sprite: cat.svg }]
        """;

    [Theory]
    // A save that agrees with itself is taken as it is.
    [InlineData(",,Rose,,,", 0, 0, 1, ",,Rose,,,", 0, 0, 1, "")]
    // In the bar and still in the room: it had been picked up, so the room copy goes.
    [InlineData(",,Rose,,,", 1, 0, 1, ",,Rose,,,", 0, 0, 1, "Rose was in the bar and room at /Views/g/Here/Spot (isvRose = 1); it stays in the bar.")]
    // In the bar and placed: the placing is not undone; the bar lets go.
    [InlineData(",,Rose,,,", 0, 1, 1, ",,,,,", 0, 1, 1, "Rose was in the bar and placed at /Views/g/Here/Vase (issRose = 1); it stays placed")]
    // Placed and still in the room: the placing is kept.
    [InlineData(",,,,,", 1, 1, 1, ",,,,,", 0, 1, 1, "it stays placed at /Views/g/Here/Vase")]
    // Nowhere, with its slot free: back in the bar.
    [InlineData(",,,,,", 0, 0, 1, ",,Rose,,,", 0, 0, 1, "Rose was nowhere; it is back in its slot.")]
    // Nowhere, and its slot holds Cat: back in the room, to be picked up once the slot is free.
    [InlineData(",,Cat,,,", 0, 0, 0, ",,Cat,,,", 1, 0, 0, "Rose was nowhere and its slot is taken; it lies in the room again")]
    // Two items saved into one slot: the one pushed out lies in the room again.
    [InlineData("Rose,,Cat,,,", 0, 0, 0, ",,Cat,,,", 1, 0, 0, "it lies in the room again")]
    public void A_loaded_save_puts_every_item_in_exactly_one_place_and_keeps_it_for_the_player(
        string items, int isvRose, int issRose, int isvCat, string slots, int roseInRoom, int rosePlaced, int catInRoom, string told)
    {
        var saved = new MemoryPreferenceStore();
        // Rose's slot is 2, so "Rose" first in the text still lands in slot 2, where Cat then replaces it.
        saved.SetString("Items", items);
        saved.SetInt("isvRose", isvRose);
        saved.SetInt("issRose", issRose);
        saved.SetInt("isvCat", isvCat);
        saved.SetInt("isSaved", 1);
        using var world = InventoryScene.World(Room, preferences: saved);
        world.Frames(1);

        Assert.Equal(slots, InventoryScene.Slots(world));
        Assert.Equal((roseInRoom, rosePlaced, catInRoom), (Settings.data["isvRose"], Settings.data["issRose"], Settings.data["isvCat"]));
        var warnings = world.Log.Entries.Where(e => e.Text.StartsWith("ItemLedger : ", StringComparison.Ordinal)).ToList();
        if (told.Length == 0)
        {
            Assert.Empty(warnings);
            return;
        }

        Assert.Contains(warnings, w => w.Text.Contains(told, StringComparison.Ordinal));
        Assert.Empty(ItemLedger.Problems(world.Runtime));
        // The mended state is saved at once, and what the view shows already agrees with it.
        Assert.Equal(slots, saved.GetString("Items"));
        Assert.Equal(roseInRoom, saved.GetInt("isvRose"));
        Assert.Equal(roseInRoom == 1, world["Views/g/Here/Spot/Art"].ActiveSelf);
    }

    [Fact]
    public void The_census_tells_an_item_in_two_places_and_an_item_in_none()
    {
        using var world = InventoryScene.World(Room);
        world.Frames(1);
        Assert.Empty(ItemLedger.Problems(world.Runtime));

        Settings.data["issRose"] = 1;
        Settings.data["isvCat"] = 0;

        Assert.Equal(
            ["Rose is in 2 places: room at /Views/g/Here/Spot (isvRose = 1), placed at /Views/g/Here/Vase (issRose = 1)", "Cat is nowhere"],
            ItemLedger.Problems(world.Runtime).Order(StringComparer.Ordinal).Reverse());
    }
}

/*
 * Plays a scene with a two-socket item panel and checks what each socket shows, what the inventory
 * bar holds, which sounds start and what reaches the preference store. A test builds its world
 * first, then puts items in the bar with Give, picks one with Select and taps a socket.
 * Settings.data and ItemManager are static, so Give acts on the game without being handed the
 * world. AssertConserved asks the item ledger whether an item was lost or doubled on the way
 * between bar and sockets.
 */
using Quartzveil.Engine;
using Quartzveil.Game;

namespace Quartzveil.Tests;

public class InputPanelItemTests
{
    // Two sockets of the panel "Cat" accepting Rose (item 1, slot 2) and Crane (item 2, slot 3); the answer is Rose, Crane.
    private const string Here = """
        - name: Set
          components: [{ ButtonSprites: { sprites: [placed.svg, rose.svg, crane.svg] } }]
        - name: Panel
          components:
            - InputPanelItem:
                _name: Cat
                buttons: [{ button: S0, ans: 1 }, { button: S1, ans: 2 }]
                _items: [/Inventory/Items/Rose, /Inventory/Items/Crane]
                OpenAfterClear: true
                nextFrame: /Views/g/Next
                lampOK: ../LampOK
                lampNG: ../LampNG
                soundSwitch: /SoundManager/Place
                soundOK: /SoundManager/Get
                soundOpen: /SoundManager/Move
          children:
            - { name: S0, rect: [0, 200, 200, 200], tap: true, components: [{ InputPanelItemButton: { _sprites: ../../Set } }] }
            - { name: S1, rect: [200, 200, 200, 200], tap: true, components: [{ InputPanelItemButton: { _sprites: ../../Set } }] }
        - { name: LampOK, active: false }
        - { name: LampNG }
        # Where the two items lie in the room until taken, so that the ledger knows them.
        - { name: RoseSpot, rect: [0, 600, 100, 100], tap: true, components: [{ GetItem: { _item: /Inventory/Items/Rose } }], children: [{ name: Art }] }
        - { name: CraneSpot, rect: [100, 600, 100, 100], tap: true, components: [{ GetItem: { _item: /Inventory/Items/Crane } }], children: [{ name: Art }] }
        """;

    /// <summary>The item is taken from the room into its slot, as its pickup would.</summary>
    private static void Give(string item)
    {
        // Rose sets isvRose to 0 before it is shown in the bar. Memo gets no such entry, and it
        // has no pickup spot in this scene either.
        if (item != "Memo") Settings.data["isv" + item] = 0;
        ItemManager.ShowItem(item);
    }

    private static TestWorld World(MemoryPreferenceStore? prefs = null) => InventoryScene.World(Here, preferences: prefs);

    /// <summary>
    /// Looks the slot up by the item's name and taps it: with the bar at "Memo,,Rose,,," Rose is
    /// slot 2. The item must already be in the bar, or First throws and the test ends here.
    /// </summary>
    private static void Select(TestWorld w, string item)
    {
        var slot = ItemManager.slots.Select((s, i) => (s, i)).First(p => p.s.itemName == item).i;
        w.Tap($"Inventory/slots/slot{slot}");
    }

    private static string Socket(TestWorld w, int i) => w[$"Views/g/Here/Panel/S{i}"].Sprite?.Path ?? "";

    private static void AssertConserved(TestWorld w) => Assert.Empty(ItemLedger.Problems(w.Runtime));

    /// <summary>
    /// With null nothing is selected; Memo is selected but is not among the panel's _items. Both
    /// must leave the socket as it was.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("Memo")]
    public void An_empty_socket_tapped_with_nothing_it_accepts_selected_stays_empty_and_silent(string? selected)
    {
        using var w = World();
        Give("Rose");
        Give("Memo");
        if (selected is not null) Select(w, selected);
        // Counted after Select, because selecting an item starts a sound of its own and only the
        // socket tap is measured here.
        var before = w.Runtime.SoundsStarted.Count;

        w.Tap("Views/g/Here/Panel/S0");

        Assert.Equal(before, w.Runtime.SoundsStarted.Count);
        Assert.Equal("placed.svg", Socket(w, 0));
        Assert.Equal(0, Settings.data["Cat_Num0"]);
        Assert.Equal("Memo,,Rose,,,", InventoryScene.Slots(w));
    }

    [Fact]
    public void A_socket_change_is_saved_at_once_with_the_inventory_so_no_item_is_lost_or_doubled()
    {
        using var w = World();
        Give("Rose");
        Select(w, "Rose");
        // This socket's answer is Crane, yet it takes Rose: a socket accepts any item in _items,
        // and the answer matters only for solving. Rose is first in that list, so Cat_Num1 becomes
        // 1 and the socket shows sprite 1, rose.svg.
        w.Tap("Views/g/Here/Panel/S1");

        Assert.Equal("rose.svg", Socket(w, 1));
        Assert.Equal(",,,,,", InventoryScene.Slots(w));
        AssertConserved(w);
        // Saved now, not when the view is left: the save holds the socket and the emptied bar together.
        Assert.Equal(1, w.Preferences.GetInt("Cat_Num1", -1));
        Assert.Equal(",,,,,", w.Preferences.GetString("Items"));

        // Tapping a filled socket empties it, and Rose goes back to its own slot 2. Both
        // directions sound Place.
        w.Tap("Views/g/Here/Panel/S1");
        Assert.Equal("placed.svg", Socket(w, 1));
        Assert.Equal(",,Rose,,,", InventoryScene.Slots(w));
        // The default of -1 tells a saved 0, an empty socket, from a key that was never written.
        Assert.Equal(0, w.Preferences.GetInt("Cat_Num1", -1));
        Assert.Equal(",,Rose,,,", w.Preferences.GetString("Items"));
        AssertConserved(w);
        Assert.Equal(["ItemSelect", "Place", "Place"], w.Runtime.SoundsStarted);
    }

    [Fact]
    public void Swapped_items_do_not_solve_and_putting_them_right_does_at_once()
    {
        using var w = World();
        Give("Rose");
        Give("Crane");
        // The sockets end up holding 2 and 1 against the answer 1 and 2, so both are filled and
        // the panel stays unsolved.
        Select(w, "Crane");
        w.Tap("Views/g/Here/Panel/S0");
        Select(w, "Rose");
        w.Tap("Views/g/Here/Panel/S1");
        Assert.Equal(0, Settings.data["Cat_isCleared"]);
        AssertConserved(w);

        // These two taps take both items back into the bar, where Select can find them again.
        w.Tap("Views/g/Here/Panel/S0");
        w.Tap("Views/g/Here/Panel/S1");
        Select(w, "Rose");
        w.Tap("Views/g/Here/Panel/S0");
        // Only the first socket is right and the second is empty, which is not enough.
        Assert.Equal(0, Settings.data["Cat_isCleared"]);
        Select(w, "Crane");
        w.Tap("Views/g/Here/Panel/S1");

        Assert.Equal(1, w.Preferences.GetInt("Cat_isCleared", 0));
        Assert.True(w["Views/g/Here/LampOK"].ActiveSelf);
        Assert.Equal("Get", w.Runtime.SoundsStarted[^1]);
        AssertConserved(w);

        // Solved: a socket tap opens, and the items stay in their sockets.
        w.Tap("Views/g/Here/Panel/S0");
        Assert.True(w["Views/g/Next"].ActiveSelf);
        Assert.Equal(",,,,,", InventoryScene.Slots(w));
    }

    [Fact]
    public void After_a_restart_the_sockets_show_what_they_held()
    {
        var prefs = new MemoryPreferenceStore();
        // The first world is disposed before the second is built on the same store, since both use
        // the same static game state.
        using (var w = World(prefs))
        {
            Give("Crane");
            Select(w, "Crane");
            w.Tap("Views/g/Here/Panel/S0");
        }

        using var again = World(prefs);
        Assert.Equal("crane.svg", Socket(again, 0));
        Assert.Equal("placed.svg", Socket(again, 1));
        Assert.Equal(",,,,,", InventoryScene.Slots(again));
        AssertConserved(again);
        // The restored socket is a working one: a tap hands Crane back to slot 3, the fourth field
        // of the bar.
        again.Tap("Views/g/Here/Panel/S0");
        Assert.Equal(",,,Crane,,", InventoryScene.Slots(again));
    }
}

using Quartzveil.Game;

namespace Quartzveil.Tests;

/// <summary>Each run of the game owns its room: two in one process never see each other's keys, items or sounds.</summary>
public class RuntimeStateTests
{
    private const string Spot = """
        - name: Spot
          rect: [0, 200, 100, 100]
          tap: true
          components:
            - GetItem: { _item: /Inventory/Items/Rose }
          children:
            - { name: Art, rect: [0, 200, 100, 100], sprite: rose.svg }
        """;

    [Theory]
    [InlineData("keys", "0", "1")]
    [InlineData("items", ",,Rose,,,", ",,,,,")]
    [InlineData("sounds", "Get,ItemSelect", "")]
    public void Two_runtimes_stepped_side_by_side_do_not_see_each_others_state(string what, string taker, string other)
    {
        using var a = InventoryScene.World(Spot);
        using var b = InventoryScene.World(Spot);

        // A frame of one, then a frame of the other; the one created last is not the one that takes the rose.
        a.Press("Views/g/Here/Spot");
        b.Frames();
        a.Release();
        b.Frames();

        Assert.Equal((taker, other), (Seen(a, what), Seen(b, what)));
    }

    private static string Seen(TestWorld world, string what)
    {
        var state = GameState.Of(world.Runtime);
        return what switch
        {
            "keys" => state.Progress.Store["isvRose"].ToString(System.Globalization.CultureInfo.InvariantCulture),
            "items" => string.Join(",", state.Inventory.Slots.Select(s => s.itemName)),
            _ => string.Join(",", world.Runtime.SoundsStarted),
        };
    }
}

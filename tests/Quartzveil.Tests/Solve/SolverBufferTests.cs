using Quartzveil.Game;
using Quartzveil.Solver;

namespace Quartzveil.Tests;

/// <summary>
/// What the solver keeps for many states at once without a new array for each: a mistake here would not crash but
/// give one state another's leads or actions, so the graph would be wrong while every count still looked right.
/// </summary>
public sealed class SolverBufferTests
{
    // States' leads taken one after another, across the end of a block and past a block's size, then again after a reset.
    [Theory]
    [InlineData(new[] { 3, 0, 5, 1 })]
    [InlineData(new[] { 4000, 200, 4096, 1 })]
    [InlineData(new[] { 5000, 7, 4090, 10 })]
    public void Each_state_keeps_its_own_leads_until_the_level_is_numbered(int[] counts)
    {
        var blocks = new LeadBlocks();
        for (var round = 0; round < 2; round++)
        {
            blocks.Reset();
            var taken = counts.Select(c => blocks.Take(c)).ToArray();
            for (var s = 0; s < taken.Length; s++)
            {
                Assert.Equal(counts[s], taken[s].Count);
                Assert.All(taken[s], lead => Assert.Equal(default, lead));
                for (var k = 0; k < taken[s].Count; k++) taken[s][k] = new Lead(s, null, k);
            }

            for (var s = 0; s < taken.Length; s++)
                Assert.Equal(Enumerable.Range(0, counts[s]).Select(k => new Lead(s, null, k)), taken[s]);
        }
    }

    // The uses of items follow the bar: states that show the same actions share one list only when their bars agree.
    [Fact]
    public void The_uses_of_items_are_those_of_each_state_s_own_bar()
    {
        var table = new ActionTable();
        var shown = new[] { table.Intern(new RoomAction(RoomActionKind.Tap, "/room/N/Lock", "Lock"), takesItems: true), table.Intern(new RoomAction(RoomActionKind.Tap, "/room/N/Arrow", "Arrow")) };

        var key = Labels(table, table.WithItems(shown, State(("Key", 0))));
        var again = table.WithItems(shown, State(("Key", 0)));
        var other = Labels(table, table.WithItems(shown, State(("Hari", 1))));
        var none = table.WithItems(shown, State());

        Assert.Equal(["Lock", "Key on Lock", "Arrow"], key);
        Assert.Same(table.WithItems(shown, State(("Key", 0))), again);
        Assert.Equal(["Lock", "Hari on Lock", "Arrow"], other);
        Assert.Same(shown, none);
    }

    private static List<string> Labels(ActionTable table, int[] actions) => actions.Select(a => table[a].Label).ToList();

    // A numbered state with the items in its first slots, by the solver's numbers for items.
    private static RoomState State(params (string Item, int Id)[] bar)
    {
        var slots = Enumerable.Repeat("", ItemManager.SlotCount).ToArray();
        var ids = Enumerable.Repeat(-1, ItemManager.SlotCount).ToArray();
        for (var i = 0; i < bar.Length; i++) (slots[i], ids[i]) = bar[i];
        return new RoomState("room/N", 0, slots, [0]) { ProgressId = 0, SlotIds = ids };
    }
}

/*
 * Checks that the content validator reports faulty item definitions and references in a scene.
 * Problems writes the inventory scene with one altered spot or one extra item into a temporary
 * content folder, together with its sounds and sprites, loads it as a library and returns the
 * validator's messages. The theory then looks for the expected message among them.
 */
using Quartzveil.Engine;
using Quartzveil.Game;

namespace Quartzveil.Tests;

public class InventoryCheckTests
{
    /// <summary>
    /// The folder is deleted in the finally block, also when loading throws. The messages are
    /// strings already collected by then, so they outlive it.
    /// </summary>
    private static List<string> Problems(string here, string extraItem = "")
    {
        var dir = Directory.CreateTempSubdirectory("qv-check-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(dir, "scenes"));
            Directory.CreateDirectory(Path.Combine(dir, "sounds"));
            var yaml = InventoryScene.Yaml(here);
            // Adds the item as the last child of Items by inserting it before the ItemDetail
            // entry. The ten spaces match the depth of the other items, and the anchor must match
            // the scene's text exactly: string.Replace changes nothing when it finds no match, and
            // the extra item would then be missing without an error.
            if (extraItem.Length > 0) yaml = yaml.Replace("\n      - name: ItemDetail", "\n          " + extraItem + "\n      - name: ItemDetail");
            File.WriteAllText(Path.Combine(dir, "scenes", "test.yaml"), yaml);
            // Every clip and sprite that the scene names gets a file, so the flawless first case
            // can demand an empty list.
            foreach (var clip in InventoryScene.Clips) TestWorld.AddClip(dir, clip);
            foreach (var sprite in InventoryScene.Sprites) TestWorld.AddSprite(dir, sprite);
            return ContentValidator.Validate(new SceneLibrary(dir, TestWorld.Registry));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Theory]
    [InlineData("- { name: Spot, rect: [0, 0, 90, 90], tap: true, components: [{ GetItem: { _item: /Inventory/Items/Rose } }], children: [{ name: Art }] }", "", "")]
    [InlineData("- { name: Spot, rect: [0, 0, 90, 90], tap: true, components: [{ GetItem: { _item: /Views/g/Next } }], children: [{ name: Art }] }", "",
        "GetItem._item names /Views/g/Next, which is not an item definition (no ItemData)")]
    [InlineData("- { name: Spot, rect: [0, 0, 90, 90], tap: true, components: [{ GetItem: { _item: /Inventory/Items/Rose } }] }", "",
        "GetItem needs the item's sprite in the room as its first child")]
    [InlineData("- { name: Spot, rect: [0, 0, 90, 90], tap: true, components: [{ SetItem: { _item: /Inventory/Items/Memo, spSet: . } }] }", "",
        "state key \"issMemo\" (SetItem._item) is not in the key table")]
    [InlineData("- { name: Spot, rect: [0, 0, 90, 90], tap: true, components: [{ GetItem: { _item: /Inventory/Items/Ghost } }], children: [{ name: Art }] }",
        "- { name: Ghost, components: [{ ItemData: { sprite: rose.svg, idx: 1 } }] }",
        "state key \"isvGhost\" (GetItem._item) is not in the key table")]
    [InlineData("- { name: Empty }", "- { name: Ghost, components: [{ ItemData: { sprite: rose.svg, idx: 6 } }] }",
        "item Ghost has slot 6; slots are 0 to 5")]
    [InlineData("- { name: Empty }", "- { name: Ghost, components: [{ ItemData: { idx: 1 } }] }", "item Ghost has no sprite")]
    public void Check_finds_items_without_definitions_slots_or_keys(string here, string extraItem, string problem)
    {
        var problems = Problems(here, extraItem);

        // An empty expectation demands no problems at all. Otherwise a part of one message is
        // enough, and further messages are allowed.
        if (problem.Length == 0) Assert.Empty(problems);
        else Assert.Contains(problems, p => p.Contains(problem, StringComparison.Ordinal));
    }
}

/*
 * Runs the content validator over a scene holding one correctly configured gimmick of each kind,
 * then over copies with one text replacement each. Load writes the YAML with its clips and sprites
 * to a temporary content folder, opens a SceneLibrary on it and hands that to a callback. The
 * baseline must give no findings, which lets a broken copy's finding be put down to its
 * replacement. The last test uses the same scene to list the destinations its components report.
 */
using Quartzveil.Engine;
using Quartzveil.Game;

namespace Quartzveil.Tests;

/// <summary>What check says of gimmicks a scene sets up wrongly, and where they say a tap may lead.</summary>
public class GimmickCheckTests
{
    // One of each, set up right: the baseline has no findings, and each case below breaks one thing.
    private const string Here = """
        - { name: Nose, rect: [0, 200, 90, 90], tap: true, components: [{ KeyHole: { _name: Cat, key: /Inventory/Items/KeyCat, nextFrame: ../../Next, spUnlocked: ../Turned } }] }
        - { name: Turned, rect: [0, 200, 90, 90], sprite: placed.svg }
        - { name: Padlock, rect: [100, 200, 90, 90], tap: true, components: [{ KeyHoleNankin: { _name: Nankin, key: /Inventory/Items/KeyNankin, nextFrame: ../../Next, nextFrame_cleared: ../../Else } }] }
        - { name: Plaster, rect: [200, 200, 90, 90], tap: true, components: [{ E_SafeHole: { Hole: ../Broken } }] }
        - { name: Broken, rect: [200, 200, 90, 90], sprite: placed.svg }
        - name: Plate
          components: [{ ScrewManager: { _name: Screw, driver: /Inventory/Items/ScrewDriver, screws: [S0, S1], isDriverHide: true } }]
          children:
            - { name: S0, rect: [300, 200, 90, 90], tap: true, components: [Screw] }
            - { name: S1, rect: [400, 200, 90, 90], tap: true, components: [Screw] }
        - { name: Plinth, rect: [0, 300, 90, 90], tap: true, components: [{ SetTotte: { _item: /Inventory/Items/Totte, nextFrame: ../../Next, spSet: ../Handle } }] }
        - { name: Handle, rect: [0, 300, 90, 90], sprite: placed.svg }
        - { name: Rock, rect: [100, 300, 90, 90], tap: true, components: [{ SetTurtle: { _item: /Inventory/Items/Turtle, nextFrame: ../../Next, spSet: ../Handle } }] }
        - { name: StandTop, rect: [200, 300, 90, 90], tap: true, components: [{ SetProjector: { _item: /Inventory/Items/Projector, nextFrame: ../../Next, nextFrame2: ../../Else, nextFrameNC: ../../Else } }] }
        - { name: SlotLever, rect: [300, 300, 90, 90], tap: true, components: [{ ProjectorSwitch: { _item: /Inventory/Items/Card, spSetSwitch1: ../Up, spSetSwitch2: ../Down, animFrame: ../../Next } }] }
        - { name: Up, rect: [300, 300, 90, 90], sprite: placed.svg }
        - { name: Down, rect: [300, 300, 90, 90], sprite: placed.svg }
        - { name: PushButton, rect: [400, 300, 90, 90], tap: true, components: [{ WheelRotate: { wheels: [../W0, ../W1, ../W2] } }] }
        - { name: W0, rect: [0, 400, 90, 90], sprite: placed.svg }
        - { name: W1, rect: [100, 400, 90, 90], sprite: placed.svg }
        - { name: W2, rect: [200, 400, 90, 90], sprite: placed.svg }
        """;

    /// <summary>
    /// Wraps the gimmicks in the full inventory scene, which supplies the items, views and sound
    /// manager that their paths refer to.
    /// </summary>
    private static string Scene => GimmickScene.Yaml(Here);

    /// <summary>
    /// The folder exists only while the callback runs, so the callback must finish its reading and
    /// return a complete result, not a lazy query.
    /// </summary>
    private static T Load<T>(string yaml, Func<SceneLibrary, T> use)
    {
        var dir = Directory.CreateTempSubdirectory("qv-check-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(dir, "scenes"));
            Directory.CreateDirectory(Path.Combine(dir, "sounds"));
            File.WriteAllText(Path.Combine(dir, "scenes", "test.yaml"), yaml);
            // The scene names these clips and sprites, so they must exist on disk before the
            // library is opened, or the baseline would not be free of findings.
            foreach (var clip in GimmickScene.Clips) TestWorld.AddClip(dir, clip);
            foreach (var sprite in InventoryScene.Sprites) TestWorld.AddSprite(dir, sprite);
            return use(new SceneLibrary(dir, TestWorld.Registry));
        }
        finally
        {
            // Runs even when the callback throws, as a failed assertion inside it does.
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Gimmicks_set_up_right_pass()
    {
        // This baseline comes first when diagnosing failures: if it reports something, the cases
        // below that expect an empty list fail too.
        var problems = Load(Scene, ContentValidator.Validate);
        // Assert.True with a joined message shows the findings in full, where a plain emptiness
        // check could shorten them.
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>
    /// Each case gives the text to replace, its replacement, the object to be blamed and part of
    /// the expected message; an empty message means the change is allowed. For example, turning
    /// "screws: [S0, S1]" into "screws: [S0]" leaves S1 with a Screw that no list mentions, and the
    /// finding is placed on Plate, the manager, not on S1. Replacements that span lines must carry
    /// the indentation the list has after GimmickScene.Yaml has placed it.
    /// </summary>
    [Theory]
    // Locks: the key item, the views, a lock name whose key the table lacks.
    [InlineData("key: /Inventory/Items/KeyCat, ", "", "/Views/g/Here/Nose", "KeyHole needs key")]
    [InlineData("key: /Inventory/Items/KeyCat,", "key: /Views/g/Next,", "/Views/g/Here/Nose", "KeyHole.key names /Views/g/Next, which is not an item definition")]
    [InlineData("nextFrame: ../../Next, spUnlocked", "spUnlocked", "/Views/g/Here/Nose", "KeyHole needs nextFrame")]
    [InlineData("{ _name: Cat,", "{ _name: Kitten,", "/Views/g/Here/Nose", "state key \"Kitten_isUnlocked\" (KeyHole lock key) is not in the key table")]
    [InlineData(", nextFrame_cleared: ../../Else", "", "/Views/g/Here/Padlock", "KeyHoleNankin needs nextFrame_cleared")]
    [InlineData("key: /Inventory/Items/KeyNankin, nextFrame: ../../Next, ", "key: /Inventory/Items/KeyNankin, ", "/Views/g/Here/Padlock", "KeyHoleNankin needs nextFrame")]
    [InlineData("{ Hole: ../Broken }", "{}", "/Views/g/Here/Plaster", "E_SafeHole needs Hole")]
    // Screws: no driver, a screw listed twice or not at all, a group whose keys the table lacks, a screw without a manager.
    [InlineData("driver: /Inventory/Items/ScrewDriver, ", "", "/Views/g/Here/Plate", "ScrewManager needs driver")]
    [InlineData("screws: [S0, S1]", "screws: [S0, S0, S1]", "/Views/g/Here/Plate", "ScrewManager.screws lists /Views/g/Here/Plate/S0 twice")]
    [InlineData("screws: [S0, S1]", "screws: [S0]", "/Views/g/Here/Plate", "/Views/g/Here/Plate/S1 carries Screw but ScrewManager.screws does not list it")]
    [InlineData("screws: [S0, S1]", "screws: [S0, S1, ../Broken]", "/Views/g/Here/Plate", "ScrewManager.screws[2] /Views/g/Here/Broken must be a child of the manager carrying Screw")]
    [InlineData("{ _name: Screw,", "{ _name: Bolt,", "/Views/g/Here/Plate", "state key \"isvBolt1\" (ScrewManager screw 1) is not in the key table")]
    [InlineData("{ name: Broken, rect", "{ name: Loose, rect: [500, 500, 90, 90], tap: true, components: [Screw] }\n              - { name: Broken, rect",
        "/Views/g/Here/Loose", "no component of /Views/g/Here answers the message OnScrewTapped")]
    // Spots: their required sprites and views, an item whose set key the table lacks.
    [InlineData("nextFrame: ../../Next, spSet: ../Handle } }] }\n              - { name: Handle", "nextFrame: ../../Next } }] }\n              - { name: Handle",
        "/Views/g/Here/Plinth", "SetTotte needs spSet")]
    [InlineData("_item: /Inventory/Items/Totte, nextFrame: ../../Next, ", "_item: /Inventory/Items/Totte, ", "/Views/g/Here/Plinth", "SetTotte needs nextFrame")]
    [InlineData("_item: /Inventory/Items/Turtle, nextFrame: ../../Next, ", "_item: /Inventory/Items/Turtle, ", "/Views/g/Here/Rock", "SetTurtle needs nextFrame")]
    [InlineData("_item: /Inventory/Items/Turtle,", "_item: /Inventory/Items/Rose,", "/Views/g/Here/Rock", "")]
    [InlineData("_item: /Inventory/Items/Turtle,", "_item: /Inventory/Items/Memo,", "/Views/g/Here/Rock", "state key \"issMemo\" (SetTurtle._item) is not in the key table")]
    [InlineData("nextFrame: ../../Next, nextFrame2: ../../Else, ", "nextFrame2: ../../Else, ", "/Views/g/Here/StandTop", "SetProjector needs nextFrame")]
    [InlineData("nextFrame2: ../../Else, ", "", "/Views/g/Here/StandTop", "SetProjector needs nextFrame2")]
    [InlineData("spSetSwitch1: ../Up, ", "", "/Views/g/Here/SlotLever", "ProjectorSwitch needs spSetSwitch1")]
    [InlineData("spSetSwitch2: ../Down, ", "", "/Views/g/Here/SlotLever", "ProjectorSwitch needs spSetSwitch2")]
    [InlineData(", animFrame: ../../Next", "", "/Views/g/Here/SlotLever", "ProjectorSwitch needs animFrame")]
    [InlineData("[../W0, ../W1, ../W2]", "[../W0, ../W1]", "/Views/g/Here/PushButton", "WheelRotate needs 3 wheels, not 2")]
    // Every named sound a gimmick plays must be the sound manager's.
    [InlineData("- { name: Weeen, sound: Weeen }", "- { name: Motor, sound: Weeen }", "/Views/g/Here/PushButton", "the SoundManager has no sound named \"Weeen\"")]
    [InlineData("- { name: KeyOpen, sound: KeyOpen }", "- { name: Key, sound: KeyOpen }", "/Views/g/Here/Nose", "the SoundManager has no sound named \"KeyOpen\"")]
    public void Check_tells_each_mistake_at_its_line_and_object(string from, string to, string objectPath, string problem)
    {
        var scene = Scene;
        // Guards the case itself: if the scene text is edited and the pattern no longer occurs,
        // Replace would change nothing and the failure would be misleading.
        Assert.Contains(from, scene);
        // Replace changes each occurrence, so a pattern must be long enough to hit only the
        // intended object. Several patterns include the item path for that reason, since
        // "nextFrame: ../../Next" appears on many gimmicks.
        var problems = Load(scene.Replace(from, to), ContentValidator.Validate);

        // The Rose case takes this branch. SetTurtle builds its state key from the item name, so
        // Rose passes because its key is in the table, while Memo gives "issMemo" and is reported.
        if (problem.Length == 0)
        {
            Assert.Empty(problems);
            return;
        }

        // Searches for one matching finding and tolerates others, because a single mistake may
        // cause more than one.
        var found = problems.FirstOrDefault(p => p.Contains(problem, StringComparison.Ordinal));
        Assert.True(found is not null, string.Join("\n", problems));
        // Requires a file and some line number but not a particular one, so adding lines to the
        // scene does not break the cases.
        Assert.Matches(@"scenes/test\.yaml:\d+: ", found);
        // The colon ends the path, so a finding on a child object cannot pass for one on its
        // parent.
        Assert.Contains(objectPath + ":", found);
    }

    [Fact]
    public void Each_gimmick_names_every_view_and_object_a_tap_may_show_and_leaves_out_what_is_unset()
    {
        // Collects strings instead of components, and ToList runs the query while the temporary
        // folder still exists.
        var leads = Load(Scene, library =>
        {
            var result = library.Load("test");
            // A load error could leave out components and show up as a confusing list difference,
            // so it is ruled out first.
            Assert.Empty(result.Errors);
            var here = result.Roots.Single(r => r.Name == "Views").Find("g/Here")!;
            // Keeps tree order, so the expected list below follows the order of the gimmicks in
            // the scene text. Components that do not implement ILeadsTo drop out, which is why
            // Plate and its screws are missing.
            return here.SelfAndDescendants()
                .SelectMany(o => o.Components.OfType<ILeadsTo>().Select(c => $"{c.GetType().Name}: {string.Join(", ", c.Destinations().Select(d => d.Name))}"))
                .ToList();
        });

        // Unset fields add nothing: KeyHole has no spLocked here and lists only Next and Turned.
        // Duplicates stay, so SetProjector gives Else twice, once for nextFrame2 and once for
        // nextFrameNC. WheelRotate still gets an entry, but an empty one, as its wheels are not
        // destinations.
        Assert.Equal(
            [
                "KeyHole: Next, Turned",
                "KeyHoleNankin: Next, Else",
                "E_SafeHole: Broken",
                "SetTotte: Next, Handle",
                "SetTurtle: Next, Handle",
                "SetProjector: Next, Else, Else",
                "ProjectorSwitch: Next, Up, Down",
                "WheelRotate: ",
            ],
            leads);
    }
}

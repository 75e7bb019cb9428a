/*
 * Checks what ContentValidator reports about a scene's panel objects by breaking a correct scene
 * one edit at a time. The constant Here is the correct fragment; Problems puts it into a whole
 * scene inside a temporary content folder and returns the findings as strings. The fact shows that
 * the fragment alone has no findings, and this gives the cases their meaning: what the theory
 * finds then comes from the edit. Each case replaces one piece of text and looks for one finding
 * and its place.
 */
using Quartzveil.Engine;
using Quartzveil.Game;

namespace Quartzveil.Tests;

/// <summary>What check says of the sequence, item, knob and bomb panels a scene sets up wrongly.</summary>
public class PanelSceneCheckTests
{
    // One of each, set up right: the baseline has no findings, and each case below breaks one thing.
    private const string Here = """
        - name: Seq
          components:
            - InputPanelSeq: { _name: YellowCan, buttons: [{ button: B0 }, { button: B1 }], ans: [0, 1, 0] }
          children:
            - { name: B0, rect: [0, 200, 90, 90], tap: true, components: [{ InputPanelSeqButton: { spriteON: rose.svg } }] }
            - { name: B1, rect: [100, 200, 90, 90], tap: true, components: [{ InputPanelSeqButton: { spriteON: rose.svg } }] }
        - { name: Knob }
        - name: Clock
          components:
            - InputPanelTsumami: { _name: Clock, buttons: [{ button: Ccw }, { button: Cw }], ans: [1, 0], tsumami: ../Knob, preRequestment: [issHari=1] }
          children:
            - { name: Ccw, rect: [0, 300, 90, 90], tap: true, components: [InputPanelTsumamiButton] }
            - { name: Cw, rect: [100, 300, 90, 90], tap: true, components: [InputPanelTsumamiButton] }
        - name: Set
          components: [{ ButtonSprites: { sprites: [placed.svg, rose.svg, crane.svg] } }]
        - name: Cat
          components:
            - InputPanelItem:
                _name: Cat
                buttons: [{ button: S0, ans: 1 }, { button: S1, ans: 2 }]
                _items: [/Inventory/Items/Rose, /Inventory/Items/Crane]
                lampOK: ../On
                lampNG: ../Off
          children:
            - { name: S0, rect: [0, 400, 90, 90], tap: true, components: [{ InputPanelItemButton: { _sprites: ../../Set } }] }
            - { name: S1, rect: [100, 400, 90, 90], tap: true, components: [{ InputPanelItemButton: { _sprites: ../../Set } }] }
        - { name: On }
        - { name: Off }
        - name: BombCore
          components:
            - BombTimer: { tmesh: LED, objWhiteOut: WhiteOut, objFrameManager: /Views, frameBombDoor: /Views/g/Next }
          children:
            - { name: LED, text: "20:00" }
            - { name: WhiteOut, active: false, rect: [0, 0, 900, 1600], tap: true, components: [WhiteOut] }
        - { name: Elsewhere, children: [{ name: Loose, rect: [0, 0, 900, 1600], tap: true, components: [WhiteOut] }] }
        - name: Bomb
          components:
            - InputPanelBomb: { _name: Bomb, buttons: [{ button: D0, ans: 2 }], buttonOk: Stop, objBomb: ../BombCore }
          children:
            - { name: D0, rect: [0, 500, 90, 90], tap: true, components: [{ InputPanelBombButton: { _sprites: ../../Set } }] }
            - { name: Stop, rect: [100, 500, 90, 90], tap: true, components: [{ ButtonStop: { spriteON: ../../On } }] }
        """;

    /// <summary>
    /// Returns the findings for the given fragment. They are plain strings, so the list outlives
    /// the content folder, which is deleted before the caller sees it.
    /// </summary>
    private static List<string> Problems(string here)
    {
        var dir = Directory.CreateTempSubdirectory("qv-check-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(dir, "scenes"));
            Directory.CreateDirectory(Path.Combine(dir, "sounds"));
            // Adds a Bomb_Long sound after the NG entry, reusing the NG clip so that no further
            // clip file is needed. Replace matches the exact text: if the NG line in
            // InventoryScene is reworded, nothing is added and no error is raised here.
            var yaml = InventoryScene.Yaml(here).Replace("- { name: NG, sound: NG }", "- { name: NG, sound: NG }\n      - { name: Bomb_Long, sound: NG }");
            File.WriteAllText(Path.Combine(dir, "scenes", "test.yaml"), yaml);
            foreach (var clip in InventoryScene.Clips) TestWorld.AddClip(dir, clip);
            foreach (var sprite in InventoryScene.Sprites) TestWorld.AddSprite(dir, sprite);
            return ContentValidator.Validate(new SceneLibrary(dir, TestWorld.Registry));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Panels_set_up_right_pass() => Assert.Empty(Problems(Here));

    /// <summary>
    /// The arguments are the text to find, its replacement, the object the finding must name and
    /// part of its message; an empty message means that the edit must cause no finding. The limits
    /// follow from the fragment: Set has three images, so dial code 3 falls outside 0 to 2, and two
    /// items need 2 + 1 images. The long bomb case lists ten buttons, so the last has index 9 and
    /// asks for Bomb_Num9.
    /// </summary>
    [Theory]
    // An answer that names no button, or a button without its component.
    [InlineData("ans: [0, 1, 0] }", "ans: [0, 4, 0] }", "/Views/g/Here/Seq", "InputPanelSeq.ans names button 4, but the panel has 2 buttons")]
    [InlineData("[{ InputPanelSeqButton: { spriteON: rose.svg } }] }\n    - { name: B1", "[] }\n    - { name: B1", "/Views/g/Here/Seq", "B0 carries no InputPanelSeqButton")]
    // A knob panel without its knob, or with a requirement on a key the table lacks.
    [InlineData("tsumami: ../Knob, ", "", "/Views/g/Here/Clock", "InputPanelTsumami needs tsumami")]
    [InlineData("[issHari=1]", "[isHari=1]", "/Views/g/Here/Clock", "state key \"isHari\" (InputPanelTsumami.preRequestment) is not in the key table")]
    // Sockets: fewer pictures than items + 1, a panel name whose socket keys are missing, a lamp left out.
    [InlineData("sprites: [placed.svg, rose.svg, crane.svg]", "sprites: [placed.svg, rose.svg]", "/Views/g/Here/Cat", "has 2 images; it needs 3")]
    [InlineData("_name: Cat\n", "_name: Dustbox\n", "/Views/g/Here/Cat", "")]
    [InlineData("_name: Cat\n", "_name: Kitten\n", "/Views/g/Here/Cat", "state key \"Kitten_Num0\" (InputPanelItem socket 0) is not in the key table")]
    [InlineData("lampNG: ../Off", "", "/Views/g/Here/Cat", "InputPanelItem needs both lamps")]
    [InlineData("{ button: S0, ans: 1 }", "{ button: S0, ans: 3 }", "/Views/g/Here/Cat", "InputPanelItem.buttons[0].ans is 3; item numbers are 1 to 2")]
    // The bomb: a code outside its dial's images, a bomb object without a timer, a white-out elsewhere, dial keys missing.
    [InlineData("{ button: D0, ans: 2 }", "{ button: D0, ans: 3 }", "/Views/g/Here/Bomb", "InputPanelBomb.buttons[0].ans is 3, outside the 3 images of its dial")]
    [InlineData("objBomb: ../BombCore", "objBomb: ../On", "/Views/g/Here/Bomb", "InputPanelBomb.objBomb must name the bomb object, which carries a BombTimer")]
    [InlineData("objWhiteOut: WhiteOut,", "objWhiteOut: ../Elsewhere/Loose,", "/Views/g/Here/Bomb", "the white-out /Views/g/Here/Elsewhere/Loose must be a child of the bomb object")]
    [InlineData("objWhiteOut: WhiteOut,", "objWhiteOut: ../Elsewhere/Loose,", "/Views/g/Here/BombCore", "must be a child of /Views/g/Here/BombCore")]
    [InlineData("{ _name: Bomb, buttons: [{ button: D0, ans: 2 }]", "{ _name: Bomb, buttons: [{ button: D0, ans: 2 }, { button: D0, ans: 1 }, { button: D0, ans: 1 }, { button: D0, ans: 1 }, { button: D0, ans: 1 }, { button: D0, ans: 1 }, { button: D0, ans: 1 }, { button: D0, ans: 1 }, { button: D0, ans: 1 }, { button: D0, ans: 1 }]",
        "/Views/g/Here/Bomb", "state key \"Bomb_Num9\" (InputPanelBomb dial 9) is not in the key table")]
    [InlineData("{ _sprites: ../../Set } }] }\n    - { name: Stop", "{ _sprites: ../../On } }] }\n    - { name: Stop", "/Views/g/Here/Bomb/D0", "InputPanelBombButton._sprites must name an object carrying ButtonSprites")]
    public void Check_tells_each_mistake_at_its_line_and_object(string from, string to, string objectPath, string problem)
    {
        // Cases that span two lines contain a bare \n, which would not match if the source were
        // checked out with CRLF endings. The raw string has lost its common indentation, so B1's
        // line starts with four spaces, as the cases write it.
        var here = Here.Replace("\r\n", "\n");
        // Guards against a case that tests nothing: Replace returns the text unchanged when from
        // is missing, and the case with the empty message would then pass on the baseline.
        Assert.Contains(from, here);
        var problems = Problems(here.Replace(from, to));

        if (problem.Length == 0)
        {
            // Dustbox ends here: the panel may be renamed as long as the key table has socket keys
            // for the new name, which it lacks for Kitten.
            Assert.Empty(problems);
            return;
        }

        // Only the first finding with the message is examined and further ones are tolerated,
        // since one edit can cause several: the Loose white-out is reported at both Bomb and
        // BombCore.
        var found = problems.FirstOrDefault(p => p.Contains(problem, StringComparison.Ordinal));
        Assert.True(found is not null, string.Join("\n", problems));
        Assert.Matches(@"scenes/test\.yaml:\d+: ", found);
        // The colon ends the path, so a finding at /Views/g/Here/BombCore cannot pass for one at
        // /Views/g/Here/Bomb.
        Assert.Contains(objectPath + ":", found);
    }
}

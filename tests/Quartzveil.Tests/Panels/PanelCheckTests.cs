/*
 * Runs the content validator over a small scene with a keypad and a dial lock and checks what it
 * reports when one detail is changed. Each case names a piece of the scene text and its
 * replacement. Problems writes the changed scene to a temporary folder, validates it there and
 * returns the messages. The theory then looks for the expected one among them.
 */
using Quartzveil.Engine;
using Quartzveil.Game;

namespace Quartzveil.Tests;

public class PanelCheckTests
{
    // A keypad and a dial lock, both sound; each case breaks one thing with a text replacement.
    private const string Scene = """
        objects:
          - name: Set
            components: [{ ButtonSprites: { sprites: [s.svg, s.svg, s.svg] } }]
          - name: Views
            children:
              - name: g
                children:
                  - name: Pad
                    children:
                      - name: Keypad
                        components:
                          - InputPanelNum: { _name: YKodana, ans: "25", _text: [L0, L1], lampOK: On, lampNG: Off }
                        children:
                          - { name: L0, text: "" }
                          - { name: L1, text: "" }
                          - { name: K2, rect: [0, 0, 90, 90], tap: true, components: [{ InputPanelNumButton: { v: "2" } }] }
                          - { name: On }
                          - { name: Off }
                  - name: Box
                    children:
                      - name: Dials
                        components:
                          - InputPanelImage:
                              _name: Nankin
                              buttons: [{ button: D0, ans: 2 }, { button: D1, ans: 0 }]
                        children:
                          - { name: D0, rect: [0, 0, 90, 90], tap: true, components: [{ InputPanelImageButton: { _sprites: /Set } }] }
                          - { name: D1, rect: [100, 0, 90, 90], tap: true, components: [{ InputPanelImageButton: { _sprites: /Set } }] }
        """;

    private static List<string> Problems(string from, string to)
    {
        // Each case works in a folder of its own, so no case sees the files of another.
        var dir = Directory.CreateTempSubdirectory("qv-check-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(dir, "scenes"));
            Directory.CreateDirectory(Path.Combine(dir, "sounds"));
            // Replace leaves the text alone when it finds nothing, so a case that no longer fits
            // the scene would test the unbroken one. This stops it first.
            Assert.Contains(from, Scene);
            File.WriteAllText(Path.Combine(dir, "scenes", "test.yaml"), Scene.Replace(from, to));
            // The set "Set" names s.svg three times, and one file serves all three entries.
            TestWorld.AddSprite(dir, "s.svg");
            return ContentValidator.Validate(new SceneLibrary(dir, TestWorld.Registry));
        }
        finally
        {
            // Runs even when the validator throws or an assertion fails, so no folder is left
            // behind.
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// The numbers 12 and 23 are lines of the written scene where the panel component starts, so
    /// adding lines above them in Scene means changing them here. Dials and images count from 0:
    /// three images allow the answers 0 to 2, and four dials ask for keys up to Nankin_Num3. The
    /// replacements that include a line break hit D0 alone, because D1 is the last line of the
    /// scene.
    /// </summary>
    [Theory]
    [InlineData("ans: \"25\"", "ans: \"251\"", ":12: /Views/g/Pad/Keypad: InputPanelNum answer \"251\" has 3 characters for 2 labels")]
    [InlineData("{ v: \"2\" }", "{ v: \"25\" }", "/Views/g/Pad/Keypad/K2: a key of InputPanelNum types one character or \"ok\", not \"25\"")]
    [InlineData("lampNG: Off", "lampNG: ~", "/Views/g/Pad/Keypad: InputPanelNum needs both lamps")]
    [InlineData("_name: YKodana", "_name: Ghost", "/Views/g/Pad/Keypad: state key \"Ghost_isCleared\" (InputPanelNum._name, the solved key) is not in the key table")]
    [InlineData("ans: 2 }", "ans: 3 }", ":23: /Views/g/Box/Dials: InputPanelImage dial 0 answer 3 is outside its 3 images")]
    [InlineData("ans: 0 }", "ans: -1 }", "InputPanelImage dial 1 answer -1 is outside its 3 images")]
    [InlineData("_name: Nankin", "_name: Cat", "")]                                       // a sound two-dial panel
    [InlineData("{ button: D1, ans: 0 }]", "{ button: D1, ans: 0 }, { button: D1, ans: 0 }, { button: D1, ans: 0 }]",
        "state key \"Nankin_Num3\" (InputPanelImage dial 3) is not in the key table")]
    [InlineData("_sprites: /Set } }] }\n          ", "_sprites: /Views } }] }\n          ",
        "/Views/g/Box/Dials/D0: the dial's _sprites /Views carries no ButtonSprites")]
    [InlineData("components: [{ InputPanelImageButton: { _sprites: /Set } }] }\n        ", "components: [] }\n        ",
        "/Views/g/Box/Dials/D0: dial 0 (/Views/g/Box/Dials/D0) carries no InputPanelImageButton")]
    public void Check_tells_each_broken_panel_at_its_line(string from, string to, string problem)
    {
        var problems = Problems(from, to);

        // An empty expectation means that the scene must pass without a single problem. Otherwise
        // one message containing the text is enough, since one change may cause several, and a
        // failure prints them all.
        if (problem.Length == 0) Assert.Empty(problems);
        else Assert.True(problems.Any(p => p.Contains(problem, StringComparison.Ordinal)), string.Join("\n", problems));
    }
}

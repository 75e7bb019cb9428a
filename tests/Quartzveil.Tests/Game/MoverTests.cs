/*
 * Checks how taps and redirects move the player between views, depending on keys in Settings.data.
 * Each test builds a small world whose hotspot Spot, in the view From, carries the component under
 * test. It then writes the keys, taps Spot or shows From again, and compares the names of the
 * shown views with the expected ones. The world comes first in each test because its Settings
 * object sets up the store that the keys are written to.
 */
using Quartzveil.Engine;
using Quartzveil.Game;

namespace Quartzveil.Tests;

public class MoverTests
{
    // One view "From" with a hotspot of each kind; requirements read the keys k1 and k2.
    private static string SceneWith(string component) => $$"""
        objects:
          - name: Settings
            components: [Settings]
          - name: SoundManager
            components: [SoundManager]
            children:
              - { name: Move, sound: Move }
              - { name: Alt, sound: Alt }
          - name: Views
            children:
              - name: g
                children:
                  - name: From
                    children:
                      - name: Spot
                        rect: [0, 0, 100, 100]
                        tap: true
                        components: [{{component}}]
                  - { name: To, active: false }
                  - { name: Else, active: false }
                  - { name: Elsewhere, active: false }
        """;

    /// <summary>
    /// The component text becomes the single entry of Spot's components list, so a test passes one
    /// YAML mapping such as "FrameMover: {}".
    /// </summary>
    private static TestWorld World(string component) => new(SceneWith(component), clips: ["Move", "Alt"]);

    /// <summary>
    /// Names come in the order of the scene, so From and To shown together read "From,To", and no
    /// shown view gives an empty string.
    /// </summary>
    private static string Shown(TestWorld w) =>
        string.Join(",", w["Views/g"].Children.Where(v => v.ActiveInHierarchy).Select(v => v.Name));

    [Theory]
    [InlineData(null, true)]
    [InlineData(new int[0], true)]
    [InlineData(new[] { 1 }, true)]
    [InlineData(new[] { 1, 2 }, true)]
    [InlineData(new[] { 0, 2 }, false)]
    [InlineData(new[] { 1, 0 }, false)]
    public void A_requirement_list_holds_when_every_entry_has_exactly_its_value(int[]? values, bool holds)
    {
        using var world = World("FrameMover: {}");
        Settings.data["k0"] = 1;
        Settings.data["k1"] = 2;
        // Entry i asks for key "k" + i: { 1, 0 } needs k0 = 1, which holds, and k1 = 0, which
        // fails because k1 is 2. A null array stays null, so the null list itself is tested too.
        var list = values?.Select((v, i) => new clsRequirement { key = "k" + i, v = v }).ToArray();

        Assert.Equal(holds, clsRequirement.IsSatisfy(list));
    }

    [Fact]
    public void The_first_failing_entry_ends_the_test_before_later_keys_are_read()
    {
        using var world = World("FrameMover: {}");
        Settings.data["k0"] = 0;

        Assert.False(clsRequirement.IsSatisfy([new clsRequirement { key = "k0", v = 1 }, new clsRequirement { key = "Missing", v = 1 }]));
        // Reading a key the table lacks logs a warning with its name, so a log without "Missing"
        // shows that the second entry was not read.
        Assert.DoesNotContain(world.Log.Entries, e => e.Text.Contains("Missing"));
    }

    /// <summary>
    /// Three outcomes are easy to miss. With parent set to Elsewhere, From stays shown beside To. A
    /// FrameMoverReq that fails and has no _NC destination changes nothing and stays silent. A Door
    /// counts 1 and 2 alike as cleared, and starts no sound while its value is 0.
    /// </summary>
    [Theory]
    // component, k0 value, view shown after the tap, sound started
    [InlineData("FrameMover: { nextFrame: /Views/g/To, soundMove: /SoundManager/Move }", 0, "To", "Move")]
    [InlineData("FrameMover: { nextFrame: /Views/g/To, parent: /Views/g/Elsewhere }", 0, "From,To", null)]
    [InlineData("FrameMoverReq: { requirement: [k0=1], nextFrame: /Views/g/To, soundMove: /SoundManager/Move, nextFrame_NC: /Views/g/Else, soundMove_NC: /SoundManager/Alt }", 1, "To", "Move")]
    [InlineData("FrameMoverReq: { requirement: [k0=1], nextFrame: /Views/g/To, soundMove: /SoundManager/Move, nextFrame_NC: /Views/g/Else, soundMove_NC: /SoundManager/Alt }", 0, "Else", "Alt")]
    [InlineData("FrameMoverReq: { requirement: [k0=1], nextFrame: /Views/g/To, soundMove: /SoundManager/Move }", 0, "From", null)]
    [InlineData("FrameMoverReq: { nextFrame: /Views/g/To }", 0, "To", null)]
    [InlineData("Door: { _name: P, targetObject_Cleared: /Views/g/To, targetObject_NotCleared: /Views/g/Else, soundMove: /SoundManager/Move }", 0, "Else", null)]
    [InlineData("Door: { _name: P, targetObject_Cleared: /Views/g/To, targetObject_NotCleared: /Views/g/Else, soundMove: /SoundManager/Move }", 1, "To", "Move")]
    [InlineData("Door: { _name: P, targetObject_Cleared: /Views/g/To, targetObject_NotCleared: /Views/g/Else, soundMove: /SoundManager/Move }", 2, "To", "Move")]
    public void A_tap_on_a_mover_leads_where_the_store_says(string component, int k0, string shown, string? sound)
    {
        using var world = World(component);
        Settings.data["k0"] = k0;
        // Door looks at this key and the requirement rows at k0, so one number can drive both
        // kinds of row.
        Settings.data["P_isCleared"] = k0;

        world.Tap("Views/g/From/Spot");

        Assert.Equal(shown, Shown(world));
        Assert.Equal(sound is null ? [] : [sound], world.Runtime.SoundsStarted);
    }

    [Theory]
    [InlineData(1, 1, "To")]     // the first entry that holds wins
    [InlineData(0, 1, "Else")]
    [InlineData(0, 0, "")]       // nothing holds: the view is hidden all the same
    public void A_redirect_shows_the_first_destination_that_holds_and_hides_its_view(int k0, int k1, string shown)
    {
        using var world = World("FrameMover: {}");
        Settings.data["k0"] = k0;
        Settings.data["k1"] = k1;
        var auto = world["Views/g/From"];
        // The view is hidden while the redirect is added, so that showing it below is what sets
        // the redirect off.
        auto.SetActive(false);
        auto.AddChild(new SceneObject("Auto"));
        auto.Child("Auto")!.AddComponent(new FrameMoverAuto
        {
            frames =
            [
                new clsFrames { frame = world["Views/g/To"], requirement = [new clsRequirement { key = "k0", v = 1 }] },
                new clsFrames { frame = world["Views/g/Else"], requirement = [new clsRequirement { key = "k1", v = 1 }] },
            ],
        });

        auto.SetActive(true);

        Assert.Equal(shown, Shown(world));
    }

    [Fact]
    public void A_redirect_entry_with_an_empty_list_always_wins()
    {
        // k0 is not set here and reads as 0, so the first entry fails and the search reaches the
        // empty list.
        using var world = World("FrameMoverAuto: { frames: [{ frame: /Views/g/Else, requirement: [k0=1] }, { frame: /Views/g/To, requirement: [] }] }");
        world["Views/g/From"].SetActive(false);
        world["Views/g/From"].SetActive(true);

        Assert.Equal("To", Shown(world));
    }
}

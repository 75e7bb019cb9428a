using Quartzveil.Engine;
using Quartzveil.Game;

namespace Quartzveil.Tests;

public class NumberPanelTests
{
    // A keypad of four labels answering "2513": keys 0-9 and ok, lamps, and the view it opens.
    private static string Scene(bool openAfterClear) => $$"""
        objects:
          - name: Settings
            components: [Settings]
          - name: SoundManager
            components: [SoundManager]
            children:
              - { name: Dial, sound: Dial }
              - { name: NG, sound: NG }
              - { name: OK, sound: OK }
              - { name: Open, sound: Open }
          - name: Views
            children:
              - name: g
                children:
                  - name: Pad
                    children:
                      - name: Panel
                        components:
                          - InputPanelNum:
                              _name: YKodana
                              ans: "2513"
                              _text: [L0, L1, L2, L3]
                              OpenAfterClear: {{(openAfterClear ? "true" : "false")}}
                              lampOK: LampOK
                              lampNG: LampNG
                              nextFrame: /Views/g/Inside
                              soundSwitch: /SoundManager/Dial
                              soundNG: /SoundManager/NG
                              soundOK: /SoundManager/OK
                              soundOpen: /SoundManager/Open
                        children:
                          - { name: L0, rect: [0, 0, 50, 50], text: "" }
                          - { name: L1, rect: [50, 0, 50, 50], text: "" }
                          - { name: L2, rect: [100, 0, 50, 50], text: "" }
                          - { name: L3, rect: [150, 0, 50, 50], text: "" }
                          - { name: LampOK, active: false }
                          - { name: LampNG }
        {{string.Join("\n", Keys.Select((k, i) => $"                  - {{ name: K{k}, rect: [{i * 60}, 100, 50, 50], tap: true, components: [{{ InputPanelNumButton: {{ v: \"{k}\" }} }}] }}"))}}
                  - { name: Inside, active: false }
                  - { name: Away, active: false }
        """;

    private static readonly string[] Keys = ["0", "1", "2", "3", "4", "5", "6", "7", "8", "9", "ok"];

    private static TestWorld World(bool openAfterClear = true, MemoryPreferenceStore? prefs = null) =>
        new(Scene(openAfterClear), clips: ["Dial", "NG", "OK", "Open"], preferences: prefs);

    private static void Type(TestWorld world, string keys)
    {
        foreach (var k in keys.Split(' ', StringSplitOptions.RemoveEmptyEntries)) world.Tap("Views/g/Pad/Panel/K" + k);
    }

    private static string Row(TestWorld world) =>
        string.Join("|", Enumerable.Range(0, 4).Select(i => world[$"Views/g/Pad/Panel/L{i}"].Text!.Value));

    private static string Sounds(TestWorld world) => string.Join(",", world.Runtime.SoundsStarted);

    [Theory]
    [InlineData("2 5 1", "2|5|1|", "Dial,Dial,Dial", 0)]
    [InlineData("1 2 3 4 5 6", "1|2|3|4", "Dial,Dial,Dial,Dial", 0)]        // a full row takes no more, silently
    [InlineData("ok", "|||", "NG", 0)]
    [InlineData("1 2 3 4 ok", "|||", "Dial,Dial,Dial,Dial,NG", 0)]
    [InlineData("2 5 1 ok", "|||", "Dial,Dial,Dial,NG", 0)]                 // a part of the answer is wrong
    [InlineData("2 5 1 3 ok", "2|5|1|3", "Dial,Dial,Dial,Dial,OK", 1)]
    [InlineData("1 ok 2 5 1 3 ok", "2|5|1|3", "Dial,NG,Dial,Dial,Dial,Dial,OK", 1)]
    public void Keys_type_into_the_row_and_ok_judges_it(string keys, string row, string sounds, int solved)
    {
        using var world = World();
        Type(world, keys);
        Assert.Equal(row, Row(world));
        Assert.Equal(sounds, Sounds(world));
        Assert.Equal(solved, Settings.data["YKodana_isCleared"]);
        Assert.Equal(solved == 1, world["Views/g/Pad/Panel/LampOK"].ActiveSelf);
        Assert.Equal(solved == 0, world["Views/g/Pad/Panel/LampNG"].ActiveSelf);
        Assert.Equal(solved, world.Preferences.GetInt("YKodana_isCleared", 0));   // saved at once
    }

    [Fact]
    public void The_solving_tap_stays_and_the_next_key_opens()
    {
        using var world = World();
        Type(world, "2 5 1 3 ok");
        Assert.True(world["Views/g/Pad"].ActiveSelf);
        Type(world, "7");
        Assert.False(world["Views/g/Pad"].ActiveSelf);
        Assert.True(world["Views/g/Inside"].ActiveSelf);
        Assert.EndsWith("OK,Open", Sounds(world));
    }

    [Fact]
    public void Without_OpenAfterClear_a_solved_panel_ignores_every_key()
    {
        using var world = World(openAfterClear: false);
        Type(world, "2 5 1 3 ok");
        var heard = Sounds(world);
        Type(world, "7 ok");
        Assert.True(world["Views/g/Pad"].ActiveSelf);
        Assert.Equal("2|5|1|3", Row(world));
        Assert.Equal(heard, Sounds(world));
    }

    [Fact]
    public void Leaving_mid_entry_forgets_the_row_and_saves_the_panel_unsolved()
    {
        using var world = World();
        Type(world, "2 5");
        world["Views/g/Pad"].SetActive(false);
        Assert.Equal(0, world.Preferences.GetInt("YKodana_isCleared", -1));
        world["Views/g/Pad"].SetActive(true);
        Assert.Equal("|||", Row(world));
        Type(world, "1 3 ok");
        Assert.Equal(0, Settings.data["YKodana_isCleared"]);
    }

    [Fact]
    public void A_solved_panel_shows_its_answer_and_the_OK_lamp_after_a_restart()
    {
        using var world = World(openAfterClear: false);
        Type(world, "2 5 1 3 ok");
        world.Restart();
        Settings.Load();
        world["Views/g/Pad"].SetActive(false);
        world["Views/g/Pad"].SetActive(true);
        Assert.Equal("2|5|1|3", Row(world));
        Assert.True(world["Views/g/Pad/Panel/LampOK"].ActiveSelf);
        Assert.False(world["Views/g/Pad/Panel/LampNG"].ActiveSelf);
    }

    [Fact]
    public void SetClearedText_writes_OK_into_the_last_two_labels_only()
    {
        using var world = World();
        Type(world, "2 5 1");
        world.Runtime.Messages.Send(world["Views/g/Pad/Panel"], "SetClearedText");
        Assert.Equal("2|5|O|K", Row(world));
    }
}

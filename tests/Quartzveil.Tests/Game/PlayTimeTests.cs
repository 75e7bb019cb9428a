using Quartzveil.Engine;
using Quartzveil.Game;

namespace Quartzveil.Tests;

public class PlayTimeTests
{
    // The room: the clock and a card of ours that holds it while shown; "other" stands for any scene but the room.
    private const string Room = """
        objects:
          - name: Settings
            components: [Settings]
          - name: PlayTime
            components: [PlayTime]
          - name: HintCard
            active: false
            components: [HoldsPlayTime]
        """;

    private static readonly Dictionary<string, string> Other = new()
    {
        ["other"] = """
            objects:
              - name: Settings
                components: [Settings]
            """,
    };

    private static TestWorld World(MemoryPreferenceStore? prefs = null) => new(Room, preferences: prefs, otherScenes: Other);

    [Fact]
    public void It_counts_only_while_the_room_is_shown_with_no_card_of_ours_open_and_the_app_in_front()
    {
        // Half a second over each whole number: the count keeps whole seconds, and frames are not a whole number of them.
        using var world = World();
        world.Wait(10.5);
        Assert.Equal(10, PlayTime.Seconds);

        world["HintCard"].SetActive(true);
        world.Wait(5);
        world["HintCard"].SetActive(false);
        PlayTime.Hold("options");
        world.Wait(5);
        PlayTime.Release("options");
        Assert.Equal(10, PlayTime.Seconds);

        world.Runtime.SetPaused(true);
        world.Wait(30);
        world.Runtime.SetPaused(false);
        Assert.Equal(10, PlayTime.Seconds);
        Assert.Equal(10, world.Preferences.GetInt(GameValues.Prefix + PlayTime.Value)); // saved on the way to the background

        world.Wait(2);
        Assert.Equal(12, PlayTime.Seconds);
        world.Runtime.LoadScene("other");
        world.Wait(20);
        Assert.Equal(12, PlayTime.Seconds);
        Assert.Equal(12, world.Preferences.GetInt(GameValues.Prefix + PlayTime.Value)); // saved when the room was left
    }

    [Fact]
    public void It_survives_a_restart_outside_the_key_table_and_a_new_game_clears_it()
    {
        using var world = World();
        var keys = Settings.data.Keys.ToList();
        world.Wait(7.5);
        world.Restart();
        Assert.Equal(7, PlayTime.Seconds);
        Assert.Equal(keys, Settings.data.Keys);

        world.Wait(3.5);
        Settings.Save(); // every save of progress carries it
        Assert.Equal(10, world.Preferences.GetInt(GameValues.Prefix + PlayTime.Value));

        Settings.Delete();
        Assert.Equal(0, PlayTime.Seconds);
        Assert.False(world.Preferences.HasKey(GameValues.Prefix + PlayTime.Value));
    }

    [Fact]
    public void A_save_keeps_its_game_values_when_read_while_stray_entries_go_and_an_old_save_reads_as_none()
    {
        var dir = Directory.CreateTempSubdirectory("qv-playtime-").FullName;
        try
        {
            var log = new Log(echoToStdout: false);
            var file = Path.Combine(dir, "prefs.json");
            File.WriteAllText(file, """{"format": 2, "generation": 3, "ints": {"isSaved": 1, "game.playSeconds": 1902, "game.hintLevel": 2, "stray": 5}, "strings": {}}""");
            var store = new FilePreferenceStore(file, log, isKnownKey: Settings.IsPreferenceKey);
            Assert.Equal(1902, store.GetInt("game.playSeconds"));
            Assert.Equal(2, store.GetInt("game.hintLevel"));
            Assert.False(store.HasKey("stray"));

            // From before saves were numbered, and before the game kept values of its own.
            var old = Path.Combine(dir, "old.json");
            File.WriteAllText(old, """{"ints": {"isSaved": 1, "isvRose": 0}, "strings": {"CurrentFrame": "N"}}""");
            var values = new GameValues();
            values.LoadFrom(new FilePreferenceStore(old, log, isKnownKey: Settings.IsPreferenceKey));
            Assert.Equal(0, values.Count);
            Assert.Equal(0, values[PlayTime.Value]);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Theory]
    [InlineData(0, "0:00")]
    [InlineData(59, "0:59")]
    [InlineData(1902, "31:42")]
    [InlineData(3600, "1:00:00")]
    [InlineData(36061, "10:01:01")]
    public void The_time_reads_in_minutes_and_seconds_and_hours_once_there_are_any(int seconds, string shown) =>
        Assert.Equal(shown, PlayTime.Format(seconds));

    [Theory]
    [InlineData("en", "Escape time: 31:42", "Thanks for playing!")]
    [InlineData("ja", "脱出タイム：31:42", "遊んでくれてありがとう！")]
    public void The_ending_shows_the_saved_play_time_in_a_label_of_its_own_beside_the_clear_number(string language, string shown, string thanks)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("isSaved", 1);
        prefs.SetInt(GameValues.Prefix + PlayTime.Value, 1902);
        using var game = new ShippedGame("ed", language, preferences: prefs);
        game.Wait(2.1); // the white cover's clip sends ShowGUI at 2 s

        Assert.Equal(shown, game["/edManager/txtTime"].Text!.Value);
        Assert.Equal(thanks, game["/edManager/txtNo"].Text!.Value); // offline: no number, and the thanks stay as they were
    }
}

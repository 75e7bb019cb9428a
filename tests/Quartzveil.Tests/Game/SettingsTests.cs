/*
 * Checks how the game's progress starts, is saved, loaded and deleted, and which entries of a save
 * are kept. Most tests boot a world holding just a Settings object, which loads the preferences as
 * it wakes, then work through the static Settings members and look at the preference store or the
 * log. A save that a test needs must therefore exist before its world is created. The last two
 * tests use real files in a temporary folder, which they delete even when an assertion fails.
 */
using Quartzveil.Engine;
using Quartzveil.Game;

namespace Quartzveil.Tests;

public class SettingsTests
{
    private const string Scene = """
        objects:
          - name: Settings
            components: [Settings]
        """;

    [Fact]
    public void A_first_start_has_every_key_at_its_initial_value()
    {
        using var world = new TestWorld(Scene);

        Assert.Equal(118, Settings.data.Count);
        // Values and names pair up by position. The prefix does not settle the initial value:
        // isvRose starts at 1 but isvHole at 0.
        Assert.Equal(
            [1, 1, 1, 0, 0, 0, 0, 0, 0, 1, 0],
            new[] { "isvRose", "isvScrew3", "isvPanel4", "issCard", "TanaDoor1_isUnlocked", "Nankin_isDetached", "Bomb_Num8", "YKodana_isCleared", "isvHole", "isvBattery", "TrainSwitch_isPushed" }
                .Select(k => Settings.data[k]));
        Assert.False(Settings.data.ContainsKey("YKodana_Num0"));
        Assert.False(Settings.isSaved);
        Assert.False(Settings.isCleared);
        Assert.Equal(0, Settings.bombNum);
        // The whole log is compared, so this also fixes the order, Awake before Load, and rules
        // out warnings on a first start.
        Assert.Equal(["Settings Awake.", "Settings Load."], world.Log.Entries.Select(e => e.Text));
    }

    [Fact]
    public void The_bombs_solved_flag_is_never_saved_while_its_dials_are()
    {
        using var world = new TestWorld(Scene);
        Settings.data["Bomb_isCleared"] = 1;
        Settings.data["Bomb_Num3"] = 7;
        Settings.Save();

        Assert.False(world.Preferences.HasKey("Bomb_isCleared"));
        // The table has 118 keys. Leaving out Bomb_isCleared gives 117, and isSaved, isCleared and
        // bombNum are stored beside them, which makes 120.
        Assert.Equal(117 + 3, world.Preferences.Ints.Count);
        Assert.True(Settings.isSaved);

        // Set again after the save, so that Load has a 1 to overwrite: a key missing from the save
        // must go back to 0 and not keep what memory held.
        Settings.data["Bomb_isCleared"] = 1;
        Settings.Load(); // continuing from the title
        Assert.Equal(0, Settings.data["Bomb_isCleared"]);

        Settings.data["Bomb_isCleared"] = 1;
        // The restart loads from the same preferences, so the dial comes back as 7 while the flag
        // starts again at 0.
        world.Restart();
        Assert.Equal(0, Settings.data["Bomb_isCleared"]);
        Assert.Equal(7, Settings.data["Bomb_Num3"]);
        Assert.True(Settings.isSaved);
    }

    [Fact]
    public void Delete_keeps_only_isCleared_and_restores_the_initial_values()
    {
        using var world = new TestWorld(Scene);
        Settings.isCleared = true;
        // Differs from the initial 1, so the check after Delete can tell a restored value from one
        // left alone.
        Settings.data["isvRose"] = 0;
        Settings.Save();
        var store = Settings.data;

        Settings.Delete();

        Assert.Equal(["isCleared"], world.Preferences.Ints.Keys);
        Assert.Equal(1, world.Preferences.GetInt("isCleared"));
        Assert.Empty(world.Preferences.Strings);
        // Delete puts another store in place of the old one, so a reference taken earlier no
        // longer follows the game. Read Settings.data afresh after it.
        Assert.NotSame(store, Settings.data);
        Assert.Same(Settings.data, Settings.data_Default);
        Assert.Equal(1, Settings.data["isvRose"]);
        Assert.False(Settings.GetBool("isSaved", false));
        Assert.False(world.Preferences.IsDirty); // flushed at once
    }

    [Fact]
    public void An_older_save_with_fewer_keys_loads_what_it_has()
    {
        // Filled before the world exists, because Settings loads while the world boots. isvHammer
        // is left out on purpose and must fall back to its initial 1.
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("isSaved", 1);
        prefs.SetInt("isvRose", 0);
        prefs.SetInt("bombNum", 4);
        using var world = new TestWorld(Scene, preferences: prefs);

        Assert.Equal(0, Settings.data["isvRose"]);
        Assert.Equal(1, Settings.data["isvHammer"]);
        Assert.True(Settings.isSaved);
        Assert.Equal(4, Settings.bombNum);
    }

    [Fact]
    public void A_Settings_met_in_a_later_scene_removes_itself_without_reloading()
    {
        // The next scene is the same text, so loading it brings a second Settings object that
        // meets the surviving first one.
        using var world = new TestWorld(Scene, otherScenes: new() { ["next"] = Scene });
        var first = world["Settings"];
        Settings.data["isvRose"] = 0; // not saved: a reload would lose it

        world.Runtime.LoadScene("next");
        world.Frames(1);

        Assert.Same(first, world.Runtime.Roots.Single(r => r.Name == "Settings"));
        Assert.Single(world.Log.Entries, e => e.Text == "Settings Awake.");
        Assert.Single(world.Log.Entries, e => e.Text == "Settings Load.");
        Assert.Equal(0, Settings.data["isvRose"]);
    }

    [Fact]
    public void Reading_a_key_the_table_lacks_counts_as_not_done()
    {
        using var world = new TestWorld(Scene);

        // The result is 0 and a warning, not an exception, so a mistyped key behaves like a step
        // not yet done and shows up in the log.
        Assert.Equal(0, Settings.data["NoSuchKey"]);
        Assert.Contains(world.Log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("NoSuchKey"));
    }

    [Fact]
    public void A_save_on_disk_keeps_every_entry_of_the_game_and_drops_the_rest()
    {
        var keys = Settings.KeyTable().Keys;
        var dataDir = Directory.CreateTempSubdirectory("qv-known-").FullName;
        try
        {
            // Three of the four added entries belong to the game and stay; leftover must go.
            // Bomb_isCleared is left out since it is not saved.
            var ints = keys.Where(k => k != "Bomb_isCleared").Select(k => $"\"{k}\": 0")
                .Concat(["\"isSaved\": 1", "\"isCleared\": 0", "\"bombNum\": 2", "\"leftover\": 1"]);
            File.WriteAllText(Path.Combine(dataDir, "prefs.json"),
                $"{{\"ints\": {{{string.Join(", ", ints)}}}, \"strings\": {{\"Items\": \",,,,,\", \"CurrentFrame\": \"E\", \"old\": \"x\"}}}}");
            var launch = new GameLaunch { ContentDir = Repo.Content, DataDir = dataDir };
            var log = new Log(echoToStdout: false);

            // Creating the runtime is enough to read and filter the file; no scene is booted.
            var prefs = launch.CreateRuntime(log).Preferences;

            Assert.Equal(keys.Count - 1 + 3, prefs.Ints.Count);
            Assert.Equal(["CurrentFrame", "Items"], prefs.Strings.Keys);
            // One message covers both kinds of entry: leftover comes from the ints and old from
            // the strings.
            Assert.Single(log.Entries, e => e.Text.Contains("2 entries") && e.Text.Contains("leftover, old"));
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }

    [Fact]
    public void On_Android_the_old_preferences_are_found_by_the_systems_application_identifier()
    {
        var folder = Directory.CreateTempSubdirectory("qv-android-").FullName;
        try
        {
            var old = Path.Combine(folder, "com.example.room", "shared_prefs", "com.example.room.xml");
            Directory.CreateDirectory(Path.GetDirectoryName(old)!);
            // An empty map is enough, as the test asks whether the file is found and not what is
            // read from it.
            File.WriteAllText(old, "<map/>");
            using var world = new TestWorld(Scene);

            var android = new Runtime(new RuntimeOptions
            {
                Scenes = world.Library,
                Preferences = new MemoryPreferenceStore(),
                Log = new Log(echoToStdout: false),
                System = new SystemFacts { Platform = RuntimePlatform.Android, ApplicationId = "com.example.room" },
            });
            // The run's own, as every run's state is: set before it boots.
            Settings.AndroidDataFolder = folder + "/";
            // Deliberately unlike the ApplicationId above: a path built from this value would miss
            // the file.
            Settings.appID = "clear-number-id"; // what the clear-number service is told, not the app's folder
            android.Boot(world.SceneName);

            // Finding the file shows in its name: boot moves it to the same path with an
            // underscore added.
            Assert.False(File.Exists(old));
            Assert.True(File.Exists(old + "_"));
            android.Shutdown();
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}

using Quartzveil.Desktop;
using Quartzveil.Engine;
using Quartzveil.Game;

namespace Quartzveil.Tests;

/// <summary>Where the save, the log and desktop.json live, and how files left in the old place get to the new one.</summary>
[Collection(ConsoleCollection.Name)]
public sealed class UserFoldersTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("qv-folders-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Theory]
    // Linux, nothing set: the defaults under the home folder.
    [InlineData(null, true, "", "/home/p/.local/share/Quartzveil2", "/home/p/.local/state/Quartzveil2", "/home/p/.config/Quartzveil2")]
    // Linux, XDG set: each kind where its variable says; a relative or empty one is ignored.
    [InlineData(null, true, "XDG_DATA_HOME=/d XDG_STATE_HOME=/s XDG_CONFIG_HOME=/c", "/d/Quartzveil2", "/s/Quartzveil2", "/c/Quartzveil2")]
    [InlineData(null, true, "XDG_STATE_HOME=rel XDG_CONFIG_HOME=", "/home/p/.local/share/Quartzveil2", "/home/p/.local/state/Quartzveil2", "/home/p/.config/Quartzveil2")]
    // --data-dir keeps everything together, XDG or not.
    [InlineData("/t/data", true, "XDG_STATE_HOME=/s XDG_CONFIG_HOME=/c", "/t/data", "/t/data", "/t/data")]
    public void Each_kind_of_file_has_its_folder(string? dataDir, bool linux, string environment, string data, string state, string config)
    {
        var set = environment.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(v => v.Split('=')).ToDictionary(v => v[0], v => v[1]);

        var folders = UserFolders.Choose(dataDir, linux, name => set.GetValueOrDefault(name), "/home/p");

        Assert.Equal(new UserFolders(data, state, config), folders);
    }

    [Fact]
    public void Elsewhere_than_Linux_all_stay_in_the_one_data_folder()
    {
        var folders = UserFolders.Choose(null, linux: false, _ => "/ignored", "/home/p");

        Assert.Equal(GameLaunch.DefaultDataDir(), folders.Data);
        Assert.Equal(folders.Data, folders.State);
        Assert.Equal(folders.Data, folders.Config);
    }

    [Theory]
    // Nothing at the new place: the file moves.
    [InlineData(null, "old", null)]
    // An older file at the new place is replaced by the old place's newer one.
    [InlineData(-60, "old", null)]
    // A newer file at the new place is never written over; the old one stays where it was.
    [InlineData(60, "new", "old")]
    public void A_file_in_the_old_place_moves_once_and_never_over_a_newer_one(int? newerBySeconds, string after, string? leftBehind)
    {
        var (from, to) = (Path.Combine(dir, "old"), Path.Combine(dir, "new"));
        Directory.CreateDirectory(from);
        File.WriteAllText(Path.Combine(from, "desktop.json"), "old");
        var now = DateTime.UtcNow;
        File.SetLastWriteTimeUtc(Path.Combine(from, "desktop.json"), now);
        if (newerBySeconds is { } seconds)
        {
            Directory.CreateDirectory(to);
            File.WriteAllText(Path.Combine(to, "desktop.json"), "new");
            File.SetLastWriteTimeUtc(Path.Combine(to, "desktop.json"), now.AddSeconds(seconds));
        }

        Assert.NotNull(OldPlace.Move("desktop.json", from, to));

        Assert.Equal(after, File.ReadAllText(Path.Combine(to, "desktop.json")));
        Assert.Equal(leftBehind, File.Exists(Path.Combine(from, "desktop.json")) ? File.ReadAllText(Path.Combine(from, "desktop.json")) : null);
        // Once: what was moved is not there to move again.
        if (leftBehind is null) Assert.Null(OldPlace.Move("desktop.json", from, to));
    }

    [Fact]
    public void A_move_that_fails_is_a_warning_and_the_file_stays()
    {
        var from = Directory.CreateDirectory(Path.Combine(dir, "old")).FullName;
        File.WriteAllText(Path.Combine(from, "quartzveil.log"), "kept");
        // The new place cannot be made: a file stands where its folder would be.
        File.WriteAllText(Path.Combine(dir, "blocked"), "");

        var said = OldPlace.Move("quartzveil.log", from, Path.Combine(dir, "blocked", "state"));

        Assert.Equal(LogLevel.Warning, said?.Level);
        Assert.Equal("kept", File.ReadAllText(Path.Combine(from, "quartzveil.log")));
    }

    [Fact]
    public void A_session_brings_the_log_and_desktop_json_from_the_data_folder_and_says_so_in_the_log()
    {
        var data = Directory.CreateDirectory(Path.Combine(dir, "data")).FullName;
        File.WriteAllText(Path.Combine(data, "quartzveil.log"), "--- an earlier run\n");
        File.WriteAllText(Path.Combine(data, "quartzveil.log.1"), "--- an older run\n");
        File.WriteAllText(Path.Combine(data, "desktop.json"), """{"Muted":true}""");
        var launch = new GameLaunch
        {
            ContentDir = Repo.Content, DataDir = data, StateDir = Path.Combine(dir, "state"), ConfigDir = Path.Combine(dir, "config"), Scene = "main",
        };

        using (new GameSession(launch))
        {
            Assert.True(DesktopSettings.Load(launch.SettingsFolder).Muted);
        }

        Assert.Equal(["quartzveil.lock"], Directory.GetFileSystemEntries(data).Select(Path.GetFileName));
        var log = File.ReadAllLines(launch.LogPath);
        Assert.Equal("--- an earlier run", log[0]);
        Assert.Contains($"desktop.json moved from {data} to {launch.ConfigDir}.", log);
        Assert.Equal("--- an older run\n", File.ReadAllText(launch.LogPath + ".1"));
    }
}

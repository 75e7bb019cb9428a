using Quartzveil.Engine;

namespace Quartzveil.Tests;

public sealed class FilePreferenceStoreTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("qv-prefs-").FullName;
    private readonly Log log = new(echoToStdout: false);

    private string MainFile => Path.Combine(dir, "prefs.json");

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void A_flush_writes_atomically_and_keeps_the_previous_save_as_backup()
    {
        var store = new FilePreferenceStore(MainFile, log);
        store.SetInt("isvRose", 1);
        store.SetString("CurrentFrame", "N");
        store.Flush();
        store.SetInt("isvRose", 0);
        store.Flush();

        var again = new FilePreferenceStore(MainFile, log);
        Assert.Equal(0, again.GetInt("isvRose"));
        Assert.Equal("N", again.GetString("CurrentFrame"));
        Assert.Equal(1, new FilePreferenceStore(MainFile + ".bak", log).GetInt("isvRose"));
        Assert.False(File.Exists(MainFile + ".tmp"));
        Assert.Empty(log.Entries);
    }

    [Theory]
    [InlineData("{\"ints\": {\"isvRose\": 0}, \"strings\": {\"Curr")]     // torn mid-write
    [InlineData("")]                                                      // truncated to nothing
    [InlineData("{\"ints\": {\"isvRose\": \"zero\"}, \"strings\": {}}")]  // hand-edited into the wrong kind
    [InlineData("[1, 2, 3]")]
    public void An_unreadable_save_is_set_aside_and_the_backup_is_used(string broken)
    {
        var store = new FilePreferenceStore(MainFile, log);
        store.SetInt("isvRose", 0);
        store.Flush();
        store.SetInt("isvCrane", 0);
        store.Flush(); // the backup now holds isvRose = 0
        File.WriteAllText(MainFile, broken);

        var recovered = new FilePreferenceStore(MainFile, log);

        Assert.Equal(0, recovered.GetInt("isvRose", 1));
        Assert.Single(Directory.GetFiles(dir, "prefs.json.broken-*"));
        Assert.Equal(broken, File.ReadAllText(Directory.GetFiles(dir, "prefs.json.broken-*")[0]));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("backup"));
    }

    [Fact]
    public void Without_a_usable_backup_the_game_starts_empty_and_says_so()
    {
        File.WriteAllText(MainFile, "{ not json");

        var store = new FilePreferenceStore(MainFile, log);

        Assert.Empty(store.Ints);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("empty save"));
    }
}

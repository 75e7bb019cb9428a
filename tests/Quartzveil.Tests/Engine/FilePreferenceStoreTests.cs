/*
 * Runs FilePreferenceStore against real files in a temporary folder, covering what a flush leaves
 * on disk, which copy a start loads and what happens when the disk refuses. A test prepares files
 * or saves through one store, then opens another on the same path, because only a fresh store
 * shows what reached the disk and not what the first still holds in memory. Stores given the
 * shared log add their lines to the same entries, so a reader whose lines must not count gets a
 * Log of its own. xUnit builds a new instance for each case, so each starts with an empty folder
 * and an empty log.
 */
using System.Text;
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
        // Generation 1, with isvRose at 1. The second flush writes generation 2 with isvRose at 0
        // and leaves this one as the backup.
        store.Flush();
        store.SetInt("isvRose", 0);
        store.Flush();

        var again = new FilePreferenceStore(MainFile, log);
        Assert.Equal(0, again.GetInt("isvRose"));
        Assert.Equal("N", again.GetString("CurrentFrame"));
        Assert.Equal(2, again.Generation);
        // The backup is a complete save in the same format, so a store can be opened on it
        // directly as if it were the main file.
        Assert.Equal(1, new FilePreferenceStore(MainFile + ".bak", log).GetInt("isvRose"));
        Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
        // Entry 0 comes from the second store, so the first one must have logged nothing, neither
        // on finding an empty folder nor on its two flushes.
        Assert.Equal("The save of generation 2 was read from prefs.json.", log.Entries[0].Text);
        Assert.DoesNotContain(log.Entries, e => e.Level != LogLevel.Log);
    }

    [Fact]
    public void Saves_handed_to_the_writer_are_all_on_disk_once_a_flush_returns()
    {
        var store = new FilePreferenceStore(MainFile, log);
        for (var i = 0; i < 50; i++)
        {
            store.SetInt("Clock_Num0", i);
            store.BeginFlush(); // what every frame that changed something does
        }

        store.SetInt("Clock_Num1", 7);
        // Clock_Num1 was never handed over by BeginFlush, so this call has to write it as well as
        // wait for what the writer still holds. Fifty BeginFlush calls and this one make 51 saves,
        // the upper bound checked below.
        store.Flush();

        var again = new FilePreferenceStore(MainFile, log);
        Assert.Equal(49, again.GetInt("Clock_Num0"));
        Assert.Equal(7, again.GetInt("Clock_Num1"));
        Assert.InRange(again.Generation, 1, 51); // coalesced: never more writes than saves
    }

    [Fact]
    public void The_writer_finds_saves_by_itself_both_while_they_keep_coming_and_after_it_went_to_sleep()
    {
        var store = new FilePreferenceStore(MainFile, log);
        // The value doubles as the expected generation, since each call makes one save. The calls
        // must therefore pass 1, 2, 3 in that order on a store that starts without a file.
        void SaveAndSee(int value)
        {
            store.SetInt("Clock_Num0", value);
            store.BeginFlush(); // no flush after it: nobody waits for this write, so only the writer's own look can find it
            // The deadline keeps a save the writer missed from hanging the test; the loop then
            // gives up and the assertion below fails on the older value.
            var deadline = DateTime.UtcNow.AddSeconds(10);
            while (store.Generation < value && DateTime.UtcNow < deadline) Thread.Sleep(2);
            Assert.Equal(value, new FilePreferenceStore(MainFile, log).GetInt("Clock_Num0"));
        }

        SaveAndSee(1); // starts the writer
        SaveAndSee(2); // found between two looks
        Thread.Sleep(1500); // past the quiet second: the writer sleeps
        SaveAndSee(3);
    }

    /// <summary>
    /// What start makes of the copies a kill, a hand edit or an older build can leave. Files: role=content, where a role is
    /// main, bak, tmp (this build's temporary name), oldtmp (the one fixed name of older builds), and content is
    /// gN (a save of generation N holding isvRose = N), oldN (a file from before generations, isvRose = N) or a named fault.
    /// </summary>
    [Theory]
    [InlineData("main=g3", 3, "prefs.json", null)]
    [InlineData("main=old7", 7, "prefs.json", null)] // the format before generations still reads
    [InlineData("main=dup bak=g1", 1, "prefs.json broken", "is written twice")]
    [InlineData("main=torn bak=g4", 4, "prefs.json broken", "not valid JSON")]
    [InlineData("main=empty bak=g4", 4, "prefs.json broken", "it is empty")]
    [InlineData("main=types bak=g4", 4, "prefs.json broken", "is not a whole number")]
    [InlineData("main=both bak=g4", 4, "prefs.json broken", "both a number and a text")]
    [InlineData("main=array bak=g4", 4, "prefs.json broken", "not a JSON object")]
    [InlineData("main=huge bak=g4", 4, "prefs.json broken", "far too big")]
    [InlineData("main=latin1 bak=g4", 4, "prefs.json broken", "not UTF-8")]
    [InlineData("main=g9223372036854775807 bak=g4", 4, "prefs.json broken", "past the largest")]
    [InlineData("main=fifo bak=g4", 4, "prefs.json broken", "it is empty")] // a named pipe: never opened, so the start does not wait
    [InlineData("main=newer bak=g4", 4, "prefs.json broken", "newer version")]
    [InlineData("bak=g4", 4, "prefs.json", "backup")]
    // Killed between writing the temporary file and renaming it: the complete newer write wins.
    [InlineData("main=g5 bak=g4 tmp=g6", 6, "prefs.json prefs.json.bak", "a complete write newer")]
    [InlineData("bak=g5 tmp=g6", 6, "prefs.json prefs.json.bak", "a complete write newer")]
    [InlineData("main=g5 tmp=torn", 5, "prefs.json", null)] // cut short mid-write: removed, never set aside
    // What older builds left behind: a backup copied over in place, and their fixed temporary name.
    [InlineData("bak=empty oldtmp=old8", 8, "prefs.json broken", "it is empty")]
    [InlineData("main=old2 bak=old1 oldtmp=old3", 3, "prefs.json prefs.json.bak", "a complete write newer")]
    [InlineData("main=torn bak=empty", null, "broken broken", "No usable save or backup")]
    public void Start_takes_the_newest_copy_that_reads_and_sets_aside_the_ones_that_do_not(string files, int? rose, string after, string? logged)
    {
        // Each word places one file before the store starts, so "main=g5 tmp=torn" gives a good
        // save beside a half-written temporary file.
        foreach (var file in files.Split(' '))
        {
            var (role, content) = (file.Split('=')[0], file.Split('=')[1]);
            var path = Path.Combine(dir, role switch
            {
                "main" => "prefs.json",
                "bak" => "prefs.json.bak",
                "tmp" => "prefs.json.4242-0badcafe.tmp",
                _ => "prefs.json.tmp",
            });
            if (content == "fifo") MakeFifo(path);
            else File.WriteAllBytes(path, Content(content));
        }

        // The constructor does the choosing and the tidying by itself; the folder is checked
        // before any value is set or flushed.
        var store = new FilePreferenceStore(MainFile, log);

        // HasKey is asked first so that a key that is missing gives null, as the case with no
        // usable copy expects, and not a default number.
        Assert.Equal(rose, store.HasKey("isvRose") ? store.GetInt("isvRose") : null);
        // Names of files set aside carry a varying ending, so they are shortened to "broken" after
        // sorting. The list is complete, which also proves that no temporary file is left:
        // "main=g5 bak=g4 tmp=g6" must end as prefs.json and prefs.json.bak alone.
        Assert.Equal(after, string.Join(' ', Directory.GetFiles(dir).Select(Path.GetFileName).Order(StringComparer.Ordinal)
            .Select(f => f!.Contains(".broken-") ? "broken" : f)));
        // A second start must find the same value, so the choice has to hold on disk and not just
        // in the first store's memory.
        if (rose is not null) Assert.Equal(rose, new FilePreferenceStore(MainFile, new Log(echoToStdout: false)).GetInt("isvRose"));
        if (logged is null) Assert.DoesNotContain(log.Entries, e => e.Level != LogLevel.Log);
        else Assert.Contains(log.Entries, e => e.Text.Contains(logged));

        // The next save is newer than anything that was lying there.
        store.SetInt("isvCrane", 0);
        store.Flush();
        // The default of 1 tells a key that was never saved from the 0 that was.
        Assert.Equal(0, new FilePreferenceStore(MainFile, new Log(echoToStdout: false)).GetInt("isvCrane", 1));
    }

    [Fact]
    public void A_set_aside_save_keeps_its_bytes_and_only_the_newest_few_are_kept()
    {
        // The digit i makes ordinal order the order of age, which holds while BrokenKept + 2 is at
        // most ten. With the file set aside below there are BrokenKept + 3 in all, so the three
        // oldest have to go.
        for (var i = 0; i < FilePreferenceStore.BrokenKept + 2; i++)
        {
            File.WriteAllText(MainFile + ".broken-2026010" + i + "T000000000Z", "old");
        }

        // Cut off inside a string, so it cannot be parsed and has to be set aside with exactly
        // these bytes.
        File.WriteAllText(MainFile, "{\"ints\": {\"isvRose\": 0}, \"strings\": {\"Curr");

        _ = new FilePreferenceStore(MainFile, log);

        // Sorted by name, the file just set aside comes last, which is why its content is looked
        // for at the end.
        var kept = Directory.GetFiles(dir, "prefs.json.broken-*").Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(FilePreferenceStore.BrokenKept, kept.Length);
        Assert.Equal("{\"ints\": {\"isvRose\": 0}, \"strings\": {\"Curr", File.ReadAllText(kept[^1]));
    }

    [Fact]
    public void Entries_the_game_does_not_know_are_dropped_on_load_with_one_line_and_not_written_again()
    {
        var junk = string.Join(",", Enumerable.Range(0, 30).Select(i => $"\"junk{i}\": {i}"));
        File.WriteAllText(MainFile, "{\"ints\": {\"isvRose\": 0, " + junk + "}, \"strings\": {\"Items\": \",,Rose,,,\"}}");

        var store = new FilePreferenceStore(MainFile, log, isKnownKey: k => !k.StartsWith("junk", StringComparison.Ordinal));
        // Nothing is set before this flush, so dropping entries must by itself be enough for the
        // file to end up without them.
        store.Flush();

        Assert.Equal(["isvRose"], store.Ints.Keys);
        Assert.Equal(",,Rose,,,", store.GetString("Items"));
        // One line has to sum up all 30 dropped entries and name an example; a line for each would
        // fail here.
        Assert.Single(log.Entries, e => e.Text.Contains("30 entries") && e.Text.Contains("junk0"));
        Assert.DoesNotContain("junk", File.ReadAllText(MainFile));
    }

    [Fact]
    public void A_full_disk_plays_on_with_one_warning_keeps_the_last_good_save_and_saves_again_once_there_is_room()
    {
        var files = new FaultyFileSystem();
        var store = new FilePreferenceStore(MainFile, log, files);
        var raised = new List<SaveTrouble>();
        // Subscribed after construction, so the list holds just what the flushes raise.
        store.TroubleRaised += raised.Add;
        store.SetInt("isvRose", 0);
        store.Flush();

        // Two flushes fail in a row from here, yet one trouble and one warning may come of them.
        files.DiskFull = true;
        store.SetInt("isvCrane", 0);
        store.Flush();
        store.SetInt("isvSword", 0);
        store.Flush();

        Assert.Equal([SaveTrouble.CannotWrite], raised);
        Assert.Single(log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("No space left"));
        // No backup exists because a single save has succeeded so far, and the failed writes must
        // leave no temporary file behind.
        Assert.Equal(["prefs.json"], Directory.GetFiles(dir).Select(Path.GetFileName));
        Assert.Equal(1, new FilePreferenceStore(MainFile, new Log(echoToStdout: false)).GetInt("isvCrane", 1));

        files.DiskFull = false;
        store.SetInt("isvCard", 0);
        store.Flush();
        var again = new FilePreferenceStore(MainFile, new Log(echoToStdout: false));
        // isvCrane and isvSword were set while the disk was full. They stay in memory and go out
        // with the next save that succeeds; a lost one would read as the default 1.
        Assert.Equal((0, 0, 0), (again.GetInt("isvCrane", 1), again.GetInt("isvSword", 1), again.GetInt("isvCard", 1)));
    }

    [Fact]
    public void A_folder_that_cannot_take_a_save_is_found_at_start_and_nothing_is_written()
    {
        File.WriteAllText(MainFile, Encoding.UTF8.GetString(Content("g3")));
        // The disk is full before the store is built, so the constructor itself has to find out,
        // not the first flush.
        var files = new FaultyFileSystem { DiskFull = true };

        var store = new FilePreferenceStore(MainFile, log, files);
        store.SetInt("isvRose", 0);
        store.Flush();

        Assert.False(store.Writes);
        // Troubles is read here and not TroubleRaised, because the constructor finds this one
        // before anybody can subscribe.
        Assert.Equal([SaveTrouble.CannotWrite], store.Troubles);
        Assert.Single(log.Entries, e => e.Level == LogLevel.Warning);
        Assert.Equal(3, new FilePreferenceStore(MainFile, new Log(echoToStdout: false)).GetInt("isvRose"));
    }

    [Fact]
    public void A_save_that_may_not_be_read_is_neither_set_aside_nor_replaced_nor_written_over()
    {
        File.WriteAllBytes(MainFile, Content("g5"));
        File.WriteAllBytes(MainFile + ".bak", Content("g4"));
        // Unlike a broken main file, one that cannot be read may still be good. The store must not
        // fall back to the readable backup and save over it, so both files have to stay as they
        // are.
        var files = new FaultyFileSystem { Unreadable = MainFile };

        var store = new FilePreferenceStore(MainFile, log, files);
        store.SetInt("isvRose", 9);
        store.Flush();

        Assert.Equal([SaveTrouble.CannotRead], store.Troubles);
        Assert.False(store.Writes);
        Assert.Equal(0, files.Writes);
        Assert.Equal(["prefs.json", "prefs.json.bak"], Directory.GetFiles(dir).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Equal(Content("g5"), File.ReadAllBytes(MainFile));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("cannot be read") && e.Text.Contains(MainFile));
    }

    /// <summary>
    /// Needs the mkfifo command on the machine. The exit code is checked so that a pipe that was
    /// not made fails here and does not pass for a missing file.
    /// </summary>
    private static void MakeFifo(string path)
    {
        using var mkfifo = System.Diagnostics.Process.Start("mkfifo", [path]);
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }

    private static byte[] Content(string kind) => kind == "latin1"
        ? Encoding.Latin1.GetBytes("{\"ints\": {\"isvRos\u00e9\": 1}, \"strings\": {\"CurrentFrame\": \"N\u00e9\"}}")
        : Encoding.UTF8.GetBytes(kind switch
    {
        "dup" => "{\"ints\": {\"isvRose\": 3, \"isvRose\": 4}, \"strings\": {}}",
        "torn" => "{\"format\": 2, \"generation\": 9, \"ints\": {\"isvRose\": 9}, \"strings\": {\"Curr",
        "empty" => "",
        "array" => "[1, 2, 3]",
        "types" => "{\"ints\": {\"isvRose\": \"zero\"}, \"strings\": {}}",
        "both" => "{\"ints\": {\"Items\": 1}, \"strings\": {\"Items\": \",,,,,\"}}",
        "huge" => "{\"ints\": {}, \"strings\": {\"junk\": \"" + new string('x', (int)SaveFormat.LargestFile) + "\"}}",
        "newer" => "{\"format\": 99, \"generation\": 9, \"ints\": {\"isvRose\": 9}, \"strings\": {}}",
        _ when kind.StartsWith("old", StringComparison.Ordinal) => $"{{\"ints\": {{\"isvRose\": {kind[3..]}}}, \"strings\": {{}}}}",
        _ => $"{{\"format\": 2, \"generation\": {kind[1..]}, \"ints\": {{\"isvRose\": {kind[1..]}}}, \"strings\": {{}}}}",
    });
}

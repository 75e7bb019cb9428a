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
    // Valid JSON that holds half of a UTF-16 pair: the reader throws only when the text is taken out.
    [InlineData("main=halfvalue bak=g4", 4, "prefs.json broken", "not valid Unicode")]
    [InlineData("main=halfkey bak=g4", 4, "prefs.json broken", "not valid Unicode")]
    [InlineData("main=halfpair bak=g4", 4, "prefs.json broken", "not valid Unicode")] // a low half with no high one before it
    [InlineData("main=g5 bak=halfvalue", 5, "prefs.json broken", "not valid Unicode")]
    [InlineData("main=bom3", 3, "prefs.json", null)] // what some editors write first
    [InlineData("main=bomtorn bak=g4", 4, "prefs.json broken", "not valid JSON", "reached end of data")] // read past the mark, to where it is torn
    [InlineData("main=limit", 1, "prefs.json", null)] // the next save may not go past the limit either
    // A link is never followed: it is set aside itself (what it points at is left alone) and said to be one.
    [InlineData("main=link:nowhere bak=g4", 4, "prefs.json broken", "a symbolic link to", "which does not exist")]
    [InlineData("main=link:g9 bak=g4", 4, "prefs.json broken", "a symbolic link to")]
    [InlineData("main=link:nowhere", null, "broken", "No usable save or backup")]
    [InlineData("main=g5 bak=link:g9", 5, "prefs.json broken", "a symbolic link to")]
    [InlineData("main=g5 tmp=link:g9", 5, "prefs.json", null)]
    public void Start_takes_the_newest_copy_that_reads_and_sets_aside_the_ones_that_do_not(string files, int? rose, string after, string? logged, string? alsoLogged = null)
    {
        var elsewhere = Directory.CreateDirectory(Path.Combine(dir, "elsewhere")).FullName;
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
            else if (content.StartsWith("link:", StringComparison.Ordinal)) File.CreateSymbolicLink(path, Target(elsewhere, content[5..]));
            else File.WriteAllBytes(path, Content(content));
        }

        var pointedAt = Directory.GetFiles(elsewhere).ToDictionary(f => f, File.ReadAllBytes);

        var store = new FilePreferenceStore(MainFile, log);

        Assert.Equal(rose, store.HasKey("isvRose") ? store.GetInt("isvRose") : null);
        Assert.Equal(after, string.Join(' ', Directory.GetFiles(dir).Select(Path.GetFileName).Order(StringComparer.Ordinal)
            .Select(f => f!.Contains(".broken-") ? "broken" : f)));
        if (rose is not null) Assert.Equal(rose, new FilePreferenceStore(MainFile, new Log(echoToStdout: false)).GetInt("isvRose"));
        if (logged is null) Assert.DoesNotContain(log.Entries, e => e.Level != LogLevel.Log);
        else Assert.Contains(log.Entries, e => e.Text.Contains(logged) && e.Text.Contains(alsoLogged ?? ""));

        // The next saves are newer than anything that was lying there, and read back.
        store.SetInt("isvCrane", 0);
        store.Flush();
        Assert.Equal(0, new FilePreferenceStore(MainFile, new Log(echoToStdout: false)).GetInt("isvCrane", 1));
        store.SetInt("isvCrane", 1);
        store.Flush();
        var later = new Log(echoToStdout: false);
        Assert.Equal(1, new FilePreferenceStore(MainFile, later).GetInt("isvCrane", 0));
        Assert.DoesNotContain(later.Entries, e => e.Level != LogLevel.Log);

        // Nothing was read or written through a link.
        Assert.Equal(pointedAt.Keys.Order(), Directory.GetFiles(elsewhere).Order());
        foreach (var (f, bytes) in pointedAt) Assert.Equal(bytes, File.ReadAllBytes(f));
    }

    private static string Target(string elsewhere, string content)
    {
        var target = Path.Combine(elsewhere, content + ".json");
        if (content != "nowhere") File.WriteAllBytes(target, Content(content));
        return target;
    }

    /// <summary>
    /// Set-aside copies already there (names after "prefs.json.broken-", those of older builds being a time alone), which of
    /// them are kept once the save (and, with <paramref name="backupToo"/>, the backup) is set aside too. Whatever the clock
    /// said then or says now, the copies just set aside are kept with their bytes, and the oldest by number go.
    /// </summary>
    [Theory]
    [InlineData("20260100T000000000Z 20260101T000000000Z 20260102T000000000Z 20260103T000000000Z 20260104T000000000Z", false, "20260103T000000000Z 20260104T000000000Z")]
    // Stamped while the clock was ahead: by name they are all newer than the one set aside now.
    [InlineData("20990101T000000000Z 20990102T000000000Z 20990103T000000000Z", false, "20990102T000000000Z 20990103T000000000Z")]
    [InlineData("20990101T000000000Z 20990102T000000000Z 20990103T000000000Z-bak", true, "20990103T000000000Z-bak")]
    [InlineData("7-20990101T000000000Z 8-20260101T000000000Z 9-20000101T000000000Z", false, "8-20260101T000000000Z 9-20000101T000000000Z")]
    [InlineData("12-20260101T000000000Z 3-20990101T000000000Z 20990101T000000000Z", false, "3-20990101T000000000Z 12-20260101T000000000Z")]
    [InlineData("", true, "")]
    public void A_set_aside_save_keeps_its_bytes_and_only_the_newest_few_are_kept(string planted, bool backupToo, string kept)
    {
        var plantedNames = planted.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(n => "prefs.json.broken-" + n).ToArray();
        foreach (var name in plantedNames) File.WriteAllText(Path.Combine(dir, name), "old");
        const string Torn = "{\"ints\": {\"isvRose\": 0}, \"strings\": {\"Curr";
        File.WriteAllText(MainFile, Torn);
        if (backupToo) File.WriteAllText(MainFile + ".bak", "[]");

        _ = new FilePreferenceStore(MainFile, log);

        var left = Directory.GetFiles(dir, "prefs.json.broken-*").Select(Path.GetFileName).ToList();
        var fresh = left.Except(plantedNames).ToList();
        Assert.Equal(backupToo ? 2 : 1, fresh.Count);
        Assert.Equal(Torn, File.ReadAllText(Path.Combine(dir, fresh.Single(f => !f!.EndsWith("-bak", StringComparison.Ordinal))!)));
        Assert.Equal(kept.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(n => "prefs.json.broken-" + n).Order(), left.Intersect(plantedNames).Order());
        Assert.True(left.Count <= FilePreferenceStore.BrokenKept, string.Join(", ", left));
        // Numbered past every copy that was there, so that the next start keeps them over those.
        var highest = plantedNames.Select(n => FilePreferenceStore.BrokenNumber(n)).DefaultIfEmpty(0).Max();
        Assert.All(fresh, f => Assert.True(FilePreferenceStore.BrokenNumber(f!) > highest, f));
    }

    /// <summary>
    /// The writer against the reader's limits (generation, size, keys): random entries, generations and sizes around
    /// each limit. Whatever <see cref="SaveFormat.Write"/> writes, <see cref="SaveFormat.Read"/> takes back exactly;
    /// what the reader would refuse is not written, and the refusal says why. The generations are the ones the save
    /// writer would give (each one <see cref="SaveFormat.Next"/> of the one before), from starts near the limit.
    /// </summary>
    [Fact]
    public void Whatever_the_writer_writes_the_reader_takes_back_and_what_it_would_refuse_is_never_written()
    {
        var random = new Random(18);
        long[] starts = [0, 1, SaveFormat.LargestGeneration - 2, SaveFormat.LargestGeneration - 1, SaveFormat.LargestGeneration];
        var (written, refused) = (0, 0);
        for (var round = 0; round < 600; round++)
        {
            var generation = round % 3 == 0 ? random.NextInt64(0, SaveFormat.LargestGeneration) : starts[random.Next(starts.Length)];
            var steps = random.Next(1, 4);
            for (var i = 0; i < steps; i++) generation = SaveFormat.Next(generation);
            var (ints, strings) = Entries(random, big: round % 25 == 0);
            var expectedWhy = Refusal(ints, strings);

            byte[] bytes;
            try
            {
                bytes = SaveFormat.Write(generation, ints, strings);
            }
            catch (UnwritableSaveException e)
            {
                refused++;
                // Never refused for nothing: only for what the reader refuses, or a size that may be past the limit.
                var text = ints.Sum(p => p.Key.Length + 11) + strings.Sum(p => p.Key.Length + p.Value.Length);
                Assert.True(expectedWhy is not null || (e.Message.Contains("bytes") && text * 6L > SaveFormat.LargestFile), e.Message);
                continue;
            }

            written++;
            Assert.Null(expectedWhy);
            var back = SaveFormat.Read(bytes, out var problem);
            Assert.True(back is not null, $"generation {generation}: {problem}");
            Assert.Equal(generation, back.Generation);
            Assert.Equal(ints.ToDictionary(), back.Ints);
            Assert.Equal(strings.ToDictionary(), back.Strings);
        }

        Assert.True(written > 100 && refused > 50, $"{written} written, {refused} refused: the cases miss a side");
        foreach (var past in new[] { SaveFormat.LargestGeneration + 1, long.MaxValue, -1 })
        {
            Assert.Throws<UnwritableSaveException>(() => SaveFormat.Write(past, [], []));
        }
    }

    // A text the game itself made that no save can hold: the last good save stays, and the warning says why.
    [Fact]
    public void A_save_the_reader_would_refuse_is_not_written_and_the_warning_says_why()
    {
        var store = new FilePreferenceStore(MainFile, log);
        store.SetInt("isvRose", 1);
        store.Flush();

        store.SetString("Items", ",,Rose\ud800,,,");
        store.Flush();

        Assert.Single(log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("\"Items\" is not valid Unicode text"));
        var again = new Log(echoToStdout: false);
        Assert.Equal(1, new FilePreferenceStore(MainFile, again).GetInt("isvRose"));
        Assert.DoesNotContain(again.Entries, e => e.Level != LogLevel.Log);
    }

    private static readonly string[] Keys =
    [
        "isvRose", "CurrentFrame", "", "鍵", "🔑", "Bomb_Num0", "line\nERROR: forged", "\u001b[2J", "tab\there",
        "half\ud800", "\udc00low", "pair\ud83d\udd11", "\u202eevil", "a\"quote", "back\\slash",
    ];

    private static (KeyValuePair<string, int>[] Ints, KeyValuePair<string, string>[] Strings) Entries(Random random, bool big)
    {
        string Key() => Keys[random.Next(Keys.Length)] + (random.Next(3) == 0 ? "" : random.Next(1000).ToString(System.Globalization.CultureInfo.InvariantCulture));
        var ints = Enumerable.Range(0, random.Next(6)).Select(_ => KeyValuePair.Create(Key(), random.Next(4) switch { 0 => int.MinValue, 1 => int.MaxValue, _ => random.Next() - (1 << 30) })).ToList();
        var strings = Enumerable.Range(0, random.Next(6)).Select(_ => KeyValuePair.Create(Key(), Key())).ToList();
        if (random.Next(8) == 0 && ints.Count > 0) ints.Add(ints[0]); // a key twice
        if (random.Next(8) == 0 && ints.Count > 0) strings.Add(KeyValuePair.Create(ints[^1].Key, "both"));
        if (big)
        {
            // Around the size limit, as plain letters (a byte each) and as control characters (six each, escaped).
            var (unit, cost) = random.Next(2) == 0 ? ('x', 1) : ('\u0001', 6);
            var length = (int)(SaveFormat.LargestFile / cost) + random.Next(-300, 50);
            strings.Add(KeyValuePair.Create("Items", new string(unit, length)));
        }

        return ([.. ints], [.. strings]);
    }

    /// <summary>What the reader refuses in the entries, told apart from the writer's own checks.</summary>
    private static string? Refusal(KeyValuePair<string, int>[] ints, KeyValuePair<string, string>[] strings)
    {
        var all = ints.Select(p => p.Key).Concat(strings.SelectMany(p => new[] { p.Key, p.Value }));
        if (all.Any(t => !IsPaired(t))) return "not Unicode";
        if (ints.Select(p => p.Key).Distinct().Count() != ints.Length || strings.Select(p => p.Key).Distinct().Count() != strings.Length) return "twice";
        if (ints.Any(i => strings.Any(s => s.Key == i.Key))) return "both";
        return null;
    }

    // A strict encoder throws on exactly the halves of pairs that stand alone.
    private static bool IsPaired(string text)
    {
        try
        {
            _ = new UTF8Encoding(false, throwOnInvalidBytes: true).GetByteCount(text);
            return true;
        }
        catch (EncoderFallbackException)
        {
            return false;
        }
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

    // The player is told which it is: a permission can be given back by hand, a failing disk cannot.
    [Theory]
    [InlineData(false, SaveTrouble.CannotRead, "read and write permissions")]
    [InlineData(true, SaveTrouble.ReadFailed, "check the disk")]
    public void A_save_that_may_not_be_read_is_neither_set_aside_nor_replaced_nor_written_over(bool diskError, SaveTrouble told, string advice)
    {
        File.WriteAllBytes(MainFile, Content("g5"));
        File.WriteAllBytes(MainFile + ".bak", Content("g4"));
        var files = diskError ? new FaultyFileSystem { FailingRead = MainFile } : new FaultyFileSystem { Unreadable = MainFile };

        var store = new FilePreferenceStore(MainFile, log, files);
        store.SetInt("isvRose", 9);
        store.Flush();

        Assert.Equal([told], store.Troubles);
        Assert.Contains(log.Entries, e => e.Text.Contains(advice));
        Assert.Contains(diskError ? "(a disk error)" : "(no permission)", Quartzveil.Game.GameLaunch.NoticeText(told, japanese: false));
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
        "halfvalue" => "{\"format\": 2, \"generation\": 9, \"ints\": {\"isvRose\": 9}, \"strings\": {\"CurrentFrame\": \"N\\ud800\"}}",
        "halfkey" => "{\"format\": 2, \"generation\": 9, \"ints\": {\"isvRose\\ud800\": 9}, \"strings\": {}}",
        "halfpair" => "{\"format\": 2, \"generation\": 9, \"ints\": {\"isvRose\": 9}, \"strings\": {\"Items\": \"\\udc00\\ud800\"}}",
        "bom3" => "\uFEFF{\"format\": 2, \"generation\": 3, \"ints\": {\"isvRose\": 3}, \"strings\": {}}",
        "bomtorn" => "\uFEFF{\"format\": 2, \"generation\": 9, \"ints\": {\"isvRose\": 9}, \"strings\": {\"Curr",
        "limit" => $"{{\"format\": 2, \"generation\": {SaveFormat.LargestGeneration}, \"ints\": {{\"isvRose\": 1}}, \"strings\": {{}}}}",
        "newer" => "{\"format\": 99, \"generation\": 9, \"ints\": {\"isvRose\": 9}, \"strings\": {}}",
        _ when kind.StartsWith("old", StringComparison.Ordinal) => $"{{\"ints\": {{\"isvRose\": {kind[3..]}}}, \"strings\": {{}}}}",
        _ => $"{{\"format\": 2, \"generation\": {kind[1..]}, \"ints\": {{\"isvRose\": {kind[1..]}}}, \"strings\": {{}}}}",
    });
}

using System.Diagnostics;
using System.Runtime.Versioning;
using Quartzveil.Engine;

namespace Quartzveil.Tests;

/// <summary>
/// The real executable on a data folder that is wrong in one way each: it never shows a trace, says what is wrong
/// once, and the room still plays. Run as a user whom permissions bind, since root writes anywhere.
/// </summary>
[UnsupportedOSPlatform("windows")]
public sealed class DataFolderTests : IDisposable
{
    /// <summary>
    /// Picks up KeyTanaDoor1, a name OldSave does not contain, so finding it in prefs.json later
    /// proves that this run wrote the save.
    /// </summary>
    private const string Play = """
        goto DustboxOpen
        tap Views/north/DustboxOpen/KeyTanaDoor1
        expect slot 0 = KeyTanaDoor1
        """;

    // A save the game could have written: the rose taken and in the bar.
    private const string OldSave = "{\"ints\": {\"isSaved\": 1, \"isvRose\": 0}, \"strings\": {\"CurrentFrame\": \"E\", \"Items\": \",,Rose,,,\"}}";

    private readonly string root = Directory.CreateTempSubdirectory("qv-folder-").FullName;

    private string Data => Path.Combine(root, "data");

    private string Save => Path.Combine(Data, "prefs.json");

    public void Dispose()
    {
        // Root comes first: while it is read-only, as one case leaves it, an ordinary user could
        // not remove the entries in it.
        File.SetUnixFileMode(root, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        foreach (var entry in Directory.EnumerateFileSystemEntries(root, "*", SearchOption.AllDirectories))
        {
            if (new FileInfo(entry).LinkTarget is not null) continue; // a mode set on a link lands on its target (/dev/full)
            File.SetUnixFileMode(entry, File.GetUnixFileMode(entry) | UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }

        Directory.Delete(root, recursive: true);
    }

    /// <param name="warning">What the log must say; null: nothing is wrong enough to warn.</param>
    /// <param name="saves">Whether the pickup reached the save on disk.</param>
    [UnprivilegedTheory]
    [InlineData("prefs.json is a folder", 0, "is a folder, not a save file", false)]
    [InlineData("prefs.json.tmp is a folder", 0, null, true)]
    [InlineData("prefs.json.bak is a folder", 0, "prefs.json.bak is a folder", false)]
    [InlineData("read-only data folder", 0, "cannot be written", false)]
    [InlineData("read-only log file", 0, "it goes to", true)]
    [InlineData("log on a full disk", 0, "it goes to", true)]
    [InlineData("read-only backup", 0, null, true)]
    [InlineData("data folder is a file", 0, "is not a folder", false)]
    [InlineData("data folder cannot be made", 0, "does not exist and could not be made", false)]
    [InlineData("corrupt save in a read-only folder", 0, "stays where it is", false)]
    [InlineData("save without read permission", 0, "cannot be read (permission denied)", false)]
    [InlineData("another copy is running", 2, "another copy of the game is already using the data folder", false)]
    [InlineData("no log can be opened anywhere", 2, "the log cannot be written", false)]
    // A lock that cannot be taken in a folder that can be written would let a second copy save over this one.
    [InlineData("quartzveil.lock is a folder", 2, "is a folder, not the game's lock file", false)]
    [InlineData("lock file without read permission", 2, "may not be opened", false)]
    // Not the folder's fault but the program's own (an unreadable script): one line, and the trace in the log.
    [InlineData("script without read permission", 3, "unexpected error", false)]
    // A save is data from outside: whatever it holds, the start goes on from the best copy that reads, and saves.
    [InlineData("save with half a UTF-16 pair", 0, "not valid Unicode", true)]
    [InlineData("save key with half a UTF-16 pair", 0, "not valid Unicode", true)]
    [InlineData("save with a byte-order mark", 0, null, true)]
    [InlineData("save at the generation limit", 0, null, true)]
    [InlineData("save key with a newline and ERROR", 0, null, true)]
    [InlineData("save key with an escape sequence", 0, null, true)]
    // A link in the save's place is never followed: set aside as what it is, and the run saves.
    [InlineData("prefs.json is a dangling link", 0, "is a symbolic link to", true)]
    [InlineData("prefs.json links to a file", 0, "is a symbolic link to", true)]
    // Opened as plain files, a pipe held the start for ever (with the lock), a link wrote where it pointed.
    [InlineData("quartzveil.log is a named pipe", 0, "quartzveil.log is a named pipe or a device, not a regular file); it goes to", true)]
    [InlineData("quartzveil.log links to another file", 0, "quartzveil.log is a symbolic link to", true)]
    [InlineData("script is a named pipe", 2, "play.txt is a named pipe, not a regular file", false)]
    // Another user may plant things in the temporary folder: the log and a crash's trace go only where this user alone writes.
    [InlineData("a planted link as the fallback log", 0, "it goes to", true)]
    [InlineData("a planted folder for the fallback log", 0, "it goes to", true)]
    [InlineData("a planted link for a crash's trace", 3, "unexpected error", false)]
    public void A_data_folder_fault_plays_on_or_refuses_clearly_never_with_a_trace(string fault, int exit, string? warning, bool saves)
    {
        Assert.True(Unprivileged.Problem is null, Unprivileged.Problem);
        Directory.CreateDirectory(Data);
        File.WriteAllText(Save, OldSave);
        File.WriteAllText(Path.Combine(Data, "quartzveil.log"), "--- an earlier run\n");
        var script = Path.Combine(root, "play.txt");
        // The line that says a copy was set aside is written while the save is opened, before the game's runtime exists.
        var setAside = fault.Contains("half a UTF-16 pair") || fault.StartsWith("prefs.json", StringComparison.Ordinal) && fault.Contains("link");
        File.WriteAllText(script, Play + (setAside ? "\nexpect log could not be read" : ""));
        using var otherCopy = Arrange(fault);
        var before = Snapshot();

        var (code, stdout, stderr) = Unprivileged.Game(root, ["--headless", "--data-dir", Data, "--content", Repo.Content, "--scene", "main", "--script", script],
            tempDir: fault == "no log can be opened anywhere" || fault.Contains("planted", StringComparison.Ordinal) ? Path.Combine(root, "tmp") : null);

        var output = stdout + stderr;
        Assert.True(code == exit, $"exit {code}\n{output}");
        Assert.DoesNotContain("   at ", output);
        Assert.DoesNotContain("Unhandled exception", output);
        Assert.True(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length <= 1, stderr);
        if (warning is null) Assert.DoesNotContain("WARNING", stdout);
        else Assert.Contains(warning, output);
        if (exit == 0)
        {
            Assert.Contains("scenario passed", stdout);
            Assert.Equal(saves, File.Exists(Save) && ReadAnyway(Save).Contains("KeyTanaDoor1", StringComparison.Ordinal));
            if (!saves && warning is not null) Assert.Contains("Notice: ", stdout);
        }
        else
        {
            Assert.Equal(before, Snapshot()); // a refused start touches nothing
        }

        Assert.Equal("theirs", File.ReadAllText(Victim));
        if (fault is "script without read permission" or "a planted link for a crash's trace")
        {
            var named = stderr[(stderr.IndexOf("the details are in ", StringComparison.Ordinal) + 19)..].Trim().TrimEnd('.');
            Assert.Contains("UnauthorizedAccessException", File.ReadAllText(named));
            Assert.Contains("   at ", File.ReadAllText(named));
        }

        var logPath = Path.Combine(Data, "quartzveil.log");
        // Only a log the game could have written to: a pipe in its place would hold this read for ever.
        var logFile = File.Exists(logPath) && new FileInfo(logPath).LinkTarget is null && !fault.Contains("named pipe") ? ReadAnyway(logPath) : "";
        foreach (var text in new[] { stdout, stderr, logFile })
        {
            // Text from the save is one line, and nothing of it reaches the terminal as a control.
            Assert.DoesNotContain(text.Split('\n'), l => l.StartsWith("ERROR: forged", StringComparison.Ordinal));
            Assert.DoesNotContain('\u001b', text);
        }

        if (fault.Contains("ERROR") || fault.Contains("escape")) Assert.Contains("entries of the save that the game does not know were dropped", stdout);
        if (fault.StartsWith("prefs.json links to", StringComparison.Ordinal)) Assert.Equal(OldSave, File.ReadAllText(Path.Combine(root, "elsewhere.json")));
        if (saves && (fault.StartsWith("save ", StringComparison.Ordinal) || fault.StartsWith("prefs.json", StringComparison.Ordinal) && fault.Contains("link", StringComparison.Ordinal)))
        {
            // The next start goes on from what this one saved, with nothing to warn about.
            File.WriteAllText(script, Play);
            var (again, againOut, againErr) = Unprivileged.Game(root, ["--headless", "--data-dir", Data, "--content", Repo.Content, "--scene", "main", "--script", script]);
            Assert.True(again == 0, againOut + againErr);
            Assert.DoesNotContain("WARNING", againOut);
            Assert.Contains("was read from prefs.json", againOut);
        }

        if (fault == "save without read permission")
        {
            File.SetUnixFileMode(Save, UnixFileMode.UserRead);
            Assert.Equal(OldSave, File.ReadAllText(Save));
            Assert.Empty(Directory.GetFiles(Data, "prefs.json.broken-*"));
        }
    }

    // The test reads what the game was denied: as root it may, as an ordinary user it lends itself the right.
    private static string ReadAnyway(string path)
    {
        var mode = File.GetUnixFileMode(path);
        File.SetUnixFileMode(path, mode | UnixFileMode.UserRead);
        try
        {
            return File.ReadAllText(path);
        }
        finally
        {
            File.SetUnixFileMode(path, mode);
        }
    }

    // A file of the player's that a planted link points at: nothing the game writes may land in it.
    private string Victim => Path.Combine(root, "victim.txt");

    private string Temp => Path.Combine(root, "tmp");

    private DataFolderLock? Arrange(string fault)
    {
        DataFolderLock? held = null;
        File.WriteAllText(Victim, "theirs");
        switch (fault)
        {
            case "prefs.json is a folder":
                File.Delete(Save);
                Directory.CreateDirectory(Save);
                break;
            case "prefs.json.tmp is a folder":
            case "prefs.json.bak is a folder":
                Directory.CreateDirectory(Path.Combine(Data, fault.Split(' ')[0]));
                break;
            case "data folder cannot be made":
                Directory.Delete(Data, recursive: true);
                break;
            case "data folder is a file":
            case "no log can be opened anywhere":
                Directory.Delete(Data, recursive: true);
                File.WriteAllText(Data, "not a folder");
                break;
            case "another copy is running":
                held = DataFolderLock.Take(Data);
                break;
            case "quartzveil.lock is a folder":
                Directory.CreateDirectory(Path.Combine(Data, DataFolderLock.FileName));
                break;
            case "lock file without read permission":
                File.WriteAllText(Path.Combine(Data, DataFolderLock.FileName), "");
                break;
            case "read-only backup":
                File.WriteAllText(Save + ".bak", OldSave);
                break;
            case "log on a full disk":
                File.Delete(Path.Combine(Data, "quartzveil.log"));
                File.CreateSymbolicLink(Path.Combine(Data, "quartzveil.log"), "/dev/full");
                break;
            case "corrupt save in a read-only folder":
                File.WriteAllText(Save, "{\"ints\": {\"isvRo");
                break;
            case "save with half a UTF-16 pair":
                File.WriteAllText(Save + ".bak", OldSave);
                File.WriteAllText(Save, OldSave.Replace(",,Rose,,,", ",,Rose\\ud800,,,", StringComparison.Ordinal));
                break;
            case "save key with half a UTF-16 pair":
                File.WriteAllText(Save + ".bak", OldSave);
                File.WriteAllText(Save, OldSave.Replace("isvRose", "isvRose\\ud800", StringComparison.Ordinal));
                break;
            case "save with a byte-order mark":
                File.WriteAllText(Save, "\uFEFF" + OldSave);
                break;
            case "save at the generation limit":
                File.WriteAllText(Save, $"{{\"format\": 2, \"generation\": {SaveFormat.LargestGeneration}, " + OldSave[1..]);
                break;
            case "save key with a newline and ERROR":
                File.WriteAllText(Save, OldSave.Replace("\"isSaved\"", "\"junk\\nERROR: forged\": 1, \"isSaved\"", StringComparison.Ordinal));
                break;
            case "save key with an escape sequence":
                File.WriteAllText(Save, OldSave.Replace("\"isSaved\"", "\"junk\\u001b[2J\\u001b]0;owned\\u0007\": 1, \"isSaved\"", StringComparison.Ordinal));
                break;
            case "prefs.json is a dangling link":
                File.Delete(Save);
                File.CreateSymbolicLink(Save, Path.Combine(root, "nowhere.json"));
                break;
            case "prefs.json links to a file":
                File.Move(Save, Path.Combine(root, "elsewhere.json"));
                File.CreateSymbolicLink(Save, Path.Combine(root, "elsewhere.json"));
                break;
            case "quartzveil.log is a named pipe":
                File.Delete(Path.Combine(Data, "quartzveil.log"));
                Process.Start("mkfifo", Path.Combine(Data, "quartzveil.log")).WaitForExit();
                break;
            case "quartzveil.log links to another file":
                File.Delete(Path.Combine(Data, "quartzveil.log"));
                File.CreateSymbolicLink(Path.Combine(Data, "quartzveil.log"), Victim);
                break;
            case "script is a named pipe":
                File.Delete(Path.Combine(root, "play.txt"));
                Process.Start("mkfifo", Path.Combine(root, "play.txt")).WaitForExit();
                break;
            case "a planted link as the fallback log":
            case "a planted folder for the fallback log":
            case "a planted link for a crash's trace":
                // Where the log went before: the temporary folder itself, under a name anyone could guess.
                Directory.CreateDirectory(Temp);
                File.CreateSymbolicLink(Path.Combine(Temp, $"quartzveil2-{GameUser}.log"), Victim);
                break;
        }

        Unprivileged.Own(root);
        if (fault == "a planted folder for the fallback log")
        {
            // The folder the game would make for itself, made first by someone else, open to all, with a link in it.
            var folder = Directory.CreateDirectory(Path.Combine(Temp, $"quartzveil2-{GameUser}")).FullName;
            File.CreateSymbolicLink(Path.Combine(folder, $"quartzveil2-{GameUser}.log"), Victim);
            File.SetUnixFileMode(folder, (UnixFileMode)0x1FF);
            if (Unprivileged.Drops) File.SetUnixFileMode(Temp, (UnixFileMode)0x3FF); // sticky and open to all, as /tmp
        }

        switch (fault)
        {
            case "read-only data folder":
            case "corrupt save in a read-only folder":
                File.SetUnixFileMode(Data, UnixFileMode.UserRead | UnixFileMode.UserExecute);
                break;
            case "data folder cannot be made":
                File.SetUnixFileMode(root, UnixFileMode.UserRead | UnixFileMode.UserExecute);
                break;
            case "read-only log file":
            case "a planted link as the fallback log":
            case "a planted folder for the fallback log":
                File.SetUnixFileMode(Path.Combine(Data, "quartzveil.log"), UnixFileMode.UserRead);
                break;
            case "a planted link for a crash's trace":
                File.SetUnixFileMode(Path.Combine(root, "play.txt"), UnixFileMode.None);
                break;
            case "no log can be opened anywhere":
                File.SetUnixFileMode(Directory.CreateDirectory(Path.Combine(root, "tmp")).FullName, UnixFileMode.UserRead | UnixFileMode.UserExecute);
                break;
            case "read-only backup":
                File.SetUnixFileMode(Save + ".bak", UnixFileMode.UserRead);
                break;
            case "save without read permission":
                File.SetUnixFileMode(Save, UnixFileMode.None);
                break;
            case "script without read permission":
                File.SetUnixFileMode(Path.Combine(root, "play.txt"), UnixFileMode.None);
                break;
            case "lock file without read permission":
                File.SetUnixFileMode(Path.Combine(Data, DataFolderLock.FileName), UnixFileMode.None);
                break;
        }

        return held;
    }

    private static string GameUser => Unprivileged.Drops ? "nobody" : Environment.UserName;

    /// <summary>
    /// One line for each direct entry, sorted, with path and length: the log from the setup gives
    /// 19, a folder -1. Contents are not compared. The result is an empty string when the data
    /// folder is missing or is a file.
    /// </summary>
    private string Snapshot() => Directory.Exists(Data)
        ? string.Join("\n", Directory.GetFileSystemEntries(Data).Order(StringComparer.Ordinal).Select(f => f + " " + (File.Exists(f) ? new FileInfo(f).Length : -1)))
        : "";
}

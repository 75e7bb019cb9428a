namespace Quartzveil.Engine;

/// <summary>
/// The preference store as one JSON file, written in the background by a <see cref="SaveWriter"/>.
/// At start every copy a kill can leave behind is looked at (the save, its backup, complete temporary
/// files) and the highest generation that reads wins; the others are cleaned up. A copy that does not
/// read is set aside under a new name, never deleted. When the folder cannot be written, the game plays
/// on unsaved and says so once; a save that may not be read is left alone and never written over.
/// </summary>
public sealed class FilePreferenceStore : MemoryPreferenceStore
{
    /// <summary>How many set-aside saves are kept; older ones go.</summary>
    public const int BrokenKept = 3;

    private readonly Log log;
    private readonly IFileSystem files;
    private readonly Func<string, bool>? isKnownKey;
    private readonly List<SaveTrouble> troubles = [];
    private readonly SaveWriter writer;
    private bool writes = true;
    private int warnedFailures;

    /// <param name="isKnownKey">Entries it rejects are dropped when the save is read; null keeps every entry.</param>
    public FilePreferenceStore(string path, Log log, IFileSystem? files = null, Func<string, bool>? isKnownKey = null)
    {
        FilePath = Path.GetFullPath(path);
        this.log = log;
        this.files = files ?? RealFileSystem.Instance;
        this.isKnownKey = isKnownKey;
        // Named after the process and a random part: two copies of the game (or two stores of one) never share one.
        var temp = $"{FilePath}.{Environment.ProcessId}-{Guid.NewGuid().ToString("N")[..8]}.tmp";
        writer = new SaveWriter(this.files, FilePath, BackupPath, temp, Load(temp), OnWriteFailed);
    }

    public string FilePath { get; }

    public string BackupPath => FilePath + ".bak";

    /// <summary>False when this run plays on unsaved.</summary>
    public bool Writes => writes;

    /// <summary>The generation of the newest save read or written.</summary>
    public long Generation => writer.Generation;

    /// <summary>What went wrong at start, for the player to be told once the game shows something.</summary>
    public IReadOnlyList<SaveTrouble> Troubles => troubles;

    /// <summary>Raised, on the writer's thread, the first time a save fails during play.</summary>
    public event Action<SaveTrouble>? TroubleRaised;

    public override void BeginFlush()
    {
        if (!IsDirty) return;
        IsDirty = false;
        if (writes) writer.Hand(ints.ToArray(), strings.ToArray());
    }

    public override void Flush()
    {
        BeginFlush();
        writer.Drain();
    }

    private string Dir => Path.GetDirectoryName(FilePath)!;

    private string Name => Path.GetFileName(FilePath);

    // Returns the generation the writer goes on from.
    private long Load(string temp)
    {
        var copies = new List<SaveCopy> { Look(FilePath, SaveRole.Main) };
        foreach (var t in TempFiles().Order(StringComparer.Ordinal)) copies.Add(Look(t, SaveRole.Temp));
        copies.Add(Look(BackupPath, SaveRole.Backup));
        var newest = copies.Where(c => c.Contents is not null).Select(c => c.Contents!.Generation).DefaultIfEmpty(0).Max();
        var best = copies.Where(c => c.Contents is not null)
            .OrderByDescending(c => c.Contents!.Generation)
            .ThenBy(c => c.Role) // equal generations only come from files older than the numbering: the temporary one was the newer
            .FirstOrDefault();

        var unreadable = copies.Where(c => c.Unreadable).ToList();
        var notFiles = copies.Where(c => c.NotAFile).ToList();
        if (unreadable.Count > 0)
        {
            writes = false;
            var denied = unreadable.Any(c => c.Denied);
            troubles.Add(denied ? SaveTrouble.CannotRead : SaveTrouble.ReadFailed);
            log.Alert($"The save {string.Join(", ", unreadable.Select(c => c.Path))} cannot be read ({unreadable[0].Problem}). "
                      + "It is left as it is and this run is not saved; "
                      + (denied ? "give the file back its read and write permissions to go on from it." : "check the disk, then start the game again to go on from it."));
        }
        else if (notFiles.Count > 0)
        {
            CannotWrite($"{notFiles[0].Path} is a folder, not a save file");
        }
        else if (ProbeProblem(temp) is { } problem)
        {
            CannotWrite(problem);
        }

        if (writes)
        {
            try
            {
                Settle(copies, best);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                CannotWrite(e.Message);
            }
        }
        else
        {
            foreach (var c in copies.Where(c => c.Problem is not null && !c.Unreadable && !c.NotAFile && c.Role != SaveRole.Temp))
            {
                log.Warning($"The save {c.Path} could not be read ({c.Problem}); it stays where it is.");
            }
        }

        if (best is null)
        {
            if (copies.Any(c => c.Role != SaveRole.Temp && c.Problem is not null && !c.NotAFile && !c.Unreadable))
            {
                log.Warning("No usable save or backup was found; starting with an empty save.");
            }
        }
        else
        {
            // Says which copy won, so that a kill test (or a puzzled player) can tell what a start went on from.
            log.Info($"The save of generation {best.Contents!.Generation} was read from {System.IO.Path.GetFileName(best.Path)}.");
            Fill(best.Contents!);
        }

        return newest;
    }

    private IReadOnlyList<string> TempFiles()
    {
        try
        {
            return files.Files(Dir, Name + ".*tmp");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A folder that may be written but not listed: the save and its backup are still found by name.
            log.Warning($"The data folder {Dir} cannot be listed ({e.Message}); unfinished saves in it are not looked at.");
            return [];
        }
    }

    private void Settle(List<SaveCopy> copies, SaveCopy? best)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmssfff'Z'", System.Globalization.CultureInfo.InvariantCulture);
        var broken = files.Files(Dir, Name + ".broken-*");
        var number = broken.Select(BrokenNumber).DefaultIfEmpty(0).Max();
        var setAside = new List<string>();
        foreach (var c in copies.Where(c => c.Problem is not null && !c.Unreadable && !c.NotAFile))
        {
            if (c.Role == SaveRole.Temp)
            {
                // An unfinished write that a kill cut short: it never was a save.
                files.Delete(c.Path);
                continue;
            }

            // Numbered, as well as stamped for whoever looks: a clock that was ahead once cannot make a new one look old.
            number = number == long.MaxValue ? number : number + 1;
            var aside = $"{FilePath}.broken-{number}-{stamp}{(c.Role == SaveRole.Backup ? "-bak" : "")}";
            files.Move(c.Path, aside);
            setAside.Add(aside);
            log.Warning($"The save {c.Path} could not be read ({c.Problem}) and was set aside as {aside}.");
        }

        if (best is not null && best.Role != SaveRole.Main)
        {
            var main = copies[0];
            if (best.Role == SaveRole.Temp && main.Contents is not null) files.Move(FilePath, BackupPath);
            files.Move(best.Path, FilePath);
            if (best.Role == SaveRole.Backup) log.Warning($"The backup {BackupPath} is used.");
            else log.Info($"The save is taken from {best.Path}, a complete write newer than {Name} (generation {best.Contents!.Generation}).");
        }

        foreach (var c in copies.Where(c => c.Role == SaveRole.Temp && c.Contents is not null && c != best)) files.Delete(c.Path);

        // The oldest go, by number; what was set aside just now is never among them, however the others are named.
        var older = broken.Where(b => !setAside.Contains(b)).OrderBy(BrokenNumber).ThenBy(b => b, StringComparer.Ordinal).ToList();
        foreach (var old in older.Take(Math.Max(0, older.Count + setAside.Count - BrokenKept))) files.Delete(old);
    }

    /// <summary>
    /// The number of a set-aside copy, <c>prefs.json.broken-N-TIME</c>; 0 for the names of older builds
    /// (<c>prefs.json.broken-TIME</c>), which are older than every numbered one.
    /// </summary>
    internal static long BrokenNumber(string path)
    {
        var name = Path.GetFileName(path);
        var rest = name[(name.IndexOf(".broken-", StringComparison.Ordinal) + ".broken-".Length)..];
        var digits = rest.TakeWhile(char.IsAsciiDigit).Count();
        if (digits == 0 || (digits < rest.Length && rest[digits] != '-')) return 0;
        return long.TryParse(rest.AsSpan(0, digits), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n) ? n : 0;
    }

    private void Fill(SaveContents contents)
    {
        var dropped = new List<string>();
        foreach (var (k, v) in contents.Ints)
        {
            if (isKnownKey is null || isKnownKey(k)) ints[k] = v;
            else dropped.Add(k);
        }

        foreach (var (k, v) in contents.Strings)
        {
            if (isKnownKey is null || isKnownKey(k)) strings[k] = v;
            else dropped.Add(k);
        }

        if (dropped.Count == 0) return;
        dropped.Sort(StringComparer.Ordinal);
        var shown = string.Join(", ", dropped.Take(5).Select(k => k.Length > 40 ? k[..40] + "…" : k));
        log.Info($"{dropped.Count} entries of the save that the game does not know were dropped: {shown}{(dropped.Count > 5 ? ", …" : "")}.");
        IsDirty = true; // the next save leaves them out of the file too
    }

    private SaveCopy Look(string path, SaveRole role)
    {
        var copy = new SaveCopy(path, role);
        try
        {
            switch (files.KindOf(path))
            {
                case PathKind.Missing:
                    return copy;
                case PathKind.Folder:
                    copy.NotAFile = true;
                    copy.Problem = "it is a folder";
                    return copy;
                case PathKind.Link:
                    // Never read through: what it points at is not the game's to read, nor to write over. The link
                    // itself is set aside like any copy that does not read; whatever it points at stays as it is.
                    copy.Problem = $"it is {SafeFile.Describe(path)}; the game follows no link in its data folder";
                    return copy;
            }

            // Not read at all when it is far too big: a 10 MB file is no save, and reading it would only cost time.
            var length = files.Length(path);
            if (length == 0)
            {
                // Not opened either: a pipe in its place reads as empty and would keep the start waiting for ever.
                copy.Problem = "it is empty";
                return copy;
            }

            if (length > SaveFormat.LargestFile)
            {
                copy.Problem = $"it is {length} bytes, far too big to be a save";
                return copy;
            }

            copy.Contents = SaveFormat.Read(files.ReadAllBytes(path), out var problem);
            if (copy.Contents is null) copy.Problem = problem;
        }
        catch (FileRefusedException e)
        {
            // What stands there is no save (a link, a pipe, a device, far too big), whatever it holds.
            copy.Problem = e.Message;
        }
        catch (UnauthorizedAccessException)
        {
            copy.Unreadable = true;
            copy.Denied = true;
            copy.Problem = "permission denied";
        }
        catch (IOException e)
        {
            // Not a verdict on the contents (a disk error, a file in use): treated like one that may not be read.
            copy.Unreadable = true;
            copy.Problem = e.Message;
        }
        catch (Exception e)
        {
            // Anything else that goes wrong while reading a copy makes it a bad one: the next copy is tried, the start goes on.
            copy.Contents = null;
            copy.Problem = e.Message;
        }

        return copy;
    }

    private string? ProbeProblem(string temp)
    {
        try
        {
            switch (files.KindOf(Dir))
            {
                case PathKind.Missing:
                    // What is in the way cannot be told from here: a file above it, or a folder that may not be written.
                    return $"the data folder {Dir} does not exist and could not be made";
                case PathKind.File:
                    return $"the data folder {Dir} is not a folder";
            }

            files.WriteDurably(temp, []);
            files.Delete(temp);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"the data folder {Dir} cannot be written ({e.Message})";
        }
    }

    private void CannotWrite(string why)
    {
        if (!writes) return;
        writes = false;
        troubles.Add(SaveTrouble.CannotWrite);
        log.Alert($"Progress cannot be saved: {why}. The game plays on without saving.");
    }

    private void OnWriteFailed(Exception e)
    {
        // One warning, however many saves fail after it; each later save still tries, in case space came back.
        if (Interlocked.Exchange(ref warnedFailures, 1) != 0) return;
        log.Alert($"Progress could not be saved to {FilePath} ({e.Message}). The game plays on; each later change tries again.");
        TroubleRaised?.Invoke(SaveTrouble.CannotWrite);
    }
}

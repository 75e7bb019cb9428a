namespace Quartzveil.Engine;

/// <summary>
/// Writes saves off the frame thread, one at a time. The frame hands over a copy of the entries and goes
/// on; a newer copy handed over while a write runs replaces the waiting one, so a burst of saves costs one
/// or two writes. Every write goes to this writer's own temporary file, is forced to the disk, and only then
/// takes the save's name; the save it replaces becomes the backup by a rename, so at any instant the
/// folder holds complete files only, apart from the temporary one, and their generations tell them apart.
/// </summary>
public sealed class SaveWriter
{
    private readonly object gate = new();
    private readonly IFileSystem files;
    private readonly string mainPath;
    private readonly string backupPath;
    private readonly Action<Exception> failed;
    private (KeyValuePair<string, int>[] Ints, KeyValuePair<string, string>[] Strings)? waiting;
    private bool busy;

    public SaveWriter(IFileSystem files, string mainPath, string backupPath, string tempPath, long generation, Action<Exception> failed)
    {
        this.files = files;
        this.mainPath = mainPath;
        this.backupPath = backupPath;
        TempPath = tempPath;
        Generation = generation;
        this.failed = failed;
    }

    public string TempPath { get; }

    /// <summary>The generation of the last save this writer completed, or the one it started from.</summary>
    public long Generation { get; private set; }

    /// <summary>True while the last write failed.</summary>
    public bool Failing { get; private set; }

    public void Hand(KeyValuePair<string, int>[] ints, KeyValuePair<string, string>[] strings)
    {
        lock (gate)
        {
            waiting = (ints, strings);
            if (busy) return;
            busy = true;
        }

        ThreadPool.UnsafeQueueUserWorkItem(_ => Work(), null);
    }

    /// <summary>Returns once everything handed over so far is written (or has failed).</summary>
    public void Drain()
    {
        lock (gate)
        {
            while (busy) Monitor.Wait(gate);
        }
    }

    private void Work()
    {
        while (true)
        {
            (KeyValuePair<string, int>[] Ints, KeyValuePair<string, string>[] Strings) next;
            lock (gate)
            {
                if (waiting is null)
                {
                    busy = false;
                    Monitor.PulseAll(gate);
                    return;
                }

                next = waiting.Value;
                waiting = null;
            }

            try
            {
                WriteOnce(next);
                Failing = false;
            }
            catch (Exception e)
            {
                // Whatever went wrong, this thread must not take the game down with it; the store decides what to say.
                Failing = true;
                TryDelete(TempPath);
                failed(e);
            }
        }
    }

    private void WriteOnce((KeyValuePair<string, int>[] Ints, KeyValuePair<string, string>[] Strings) s)
    {
        var generation = Generation + 1;
        files.WriteDurably(TempPath, SaveFormat.Write(generation, s.Ints, s.Strings));
        // Renames, never a copy: a kill between these two leaves the backup and the complete temporary file,
        // and the next start takes the temporary one for its higher generation.
        if (files.KindOf(mainPath) == PathKind.File) files.Move(mainPath, backupPath);
        files.Move(TempPath, mainPath);
        Generation = generation;
    }

    private void TryDelete(string path)
    {
        try
        {
            if (files.KindOf(path) == PathKind.File) files.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}

namespace Quartzveil.Engine;

/// <summary>
/// Writes saves off the frame thread, one at a time. The frame hands over a copy of the entries and goes
/// on; a newer copy handed over while a write runs replaces the waiting one, so a burst of saves costs one
/// or two writes. Every write goes to this writer's own temporary file, is forced to the disk, and only then
/// takes the save's name; the save it replaces becomes the backup by a rename, so at any instant the
/// folder holds complete files only, apart from the temporary one, and their generations tell them apart.
/// The writing is done by a thread of its own, started with the first save. Waking a sleeping thread (or one of
/// the pool's) costs the frame that hands a save over tens of microseconds, more than the rest of the hand-over;
/// so, like the log's writer, while saves keep coming it looks for the next one every few milliseconds by itself,
/// and only after a quiet second sleeps until the next save wakes it.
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
    private Thread? thread;
    private bool sleeping;

    private const int LookEveryMs = 5;
    private const int LooksBeforeSleep = 200;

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

    public void Hand(KeyValuePair<string, int>[] ints, KeyValuePair<string, string>[] strings)
    {
        lock (gate)
        {
            waiting = (ints, strings);
            busy = true;
            if (thread is null)
            {
                thread = new Thread(Work) { IsBackground = true, Name = "save writer" };
                thread.Start();
            }
            else if (sleeping)
            {
                Monitor.PulseAll(gate);
            }
        }
    }

    /// <summary>Returns once everything handed over so far is written (or has failed).</summary>
    public void Drain()
    {
        lock (gate)
        {
            // The writer may be between two looks: a quit or a pause should not wait those milliseconds out.
            if (busy) Monitor.PulseAll(gate);
            while (busy) Monitor.Wait(gate);
        }
    }

    private void Work()
    {
        var quietLooks = 0;
        while (true)
        {
            (KeyValuePair<string, int>[] Ints, KeyValuePair<string, string>[] Strings) next;
            lock (gate)
            {
                while (waiting is null)
                {
                    if (busy)
                    {
                        busy = false;
                        Monitor.PulseAll(gate);
                    }

                    if (quietLooks < LooksBeforeSleep)
                    {
                        quietLooks++;
                        Monitor.Wait(gate, LookEveryMs);
                        continue;
                    }

                    sleeping = true;
                    Monitor.Wait(gate);
                    sleeping = false;
                }

                quietLooks = 0;
                next = waiting.Value;
                waiting = null;
            }

            try
            {
                WriteOnce(next);
            }
            catch (Exception e)
            {
                // Whatever went wrong, this thread must not take the game down with it; the store decides what to say.
                TryDelete(TempPath);
                failed(e);
            }
        }
    }

    private void WriteOnce((KeyValuePair<string, int>[] Ints, KeyValuePair<string, string>[] Strings) s)
    {
        var generation = SaveFormat.Next(Generation);
        // Refused entries (a text that has no UTF-8 form, far too much) throw here, before the disk is touched.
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

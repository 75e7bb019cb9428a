using Quartzveil.Engine;

namespace Quartzveil.Solver;

/// <summary>
/// What the game read, wrote and asked of the bar while a watch ran: the runtime the solver plays in is given this
/// as its observer. Between watches it notes nothing, and a paused watch notes nothing until it is resumed.
/// </summary>
internal sealed class TapWatch : IStateObserver
{
    // One pair of sets for every watch: a watch runs for every tap played and every view shown.
    private readonly HashSet<string> readSet = new(StringComparer.Ordinal);
    private readonly HashSet<string> writeSet = new(StringComparer.Ordinal);
    private HashSet<string>? reads;
    private HashSet<string>? writes;
    private bool bar;
    private (HashSet<string>? Reads, HashSet<string>? Writes, bool Bar) paused;

    public void KeyRead(string key) => reads?.Add(key);

    public void KeyWritten(string key) => writes?.Add(key);

    public void InventoryConsulted() => bar = true;

    public void Start()
    {
        readSet.Clear();
        writeSet.Clear();
        (reads, writes, bar) = (readSet, writeSet, false);
    }

    /// <summary>What was noted since <see cref="Start"/>; its sets are valid until the next start.</summary>
    public Watched Stop()
    {
        var watched = new Watched(reads ?? [], writes ?? [], bar);
        (reads, writes) = (null, null);
        return watched;
    }

    /// <summary>Stops noting until <see cref="Resume"/>, which gives back what was noted before as it stood.</summary>
    public void Pause()
    {
        paused = (reads, writes, bar);
        (reads, writes) = (null, null);
    }

    public void Resume() => (reads, writes, bar) = paused;
}

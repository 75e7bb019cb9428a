using Quartzveil.Engine;

namespace Quartzveil.Solver;

/// <summary>
/// What the game read, wrote and asked of the bar while a watch ran: the runtime the solver plays in is given this
/// as its observer. Between watches it notes nothing, and a paused watch notes nothing until it is resumed.
/// </summary>
internal sealed class TapWatch : IStateObserver
{
    private HashSet<string>? reads;
    private HashSet<string>? writes;
    private bool bar;
    private (HashSet<string>? Reads, HashSet<string>? Writes, bool Bar) paused;

    public void KeyRead(string key) => reads?.Add(key);

    public void KeyWritten(string key) => writes?.Add(key);

    public void InventoryConsulted() => bar = true;

    public void Start() => (reads, writes, bar) = (new HashSet<string>(StringComparer.Ordinal), new HashSet<string>(StringComparer.Ordinal), false);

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

using Quartzveil.Engine;

namespace Quartzveil.Game;

/// <summary>
/// The state store: progress of the room as named integers, keys kept in order. Reading a key the
/// table does not hold yields 0 ("not yet done") with a warning instead of stopping the game.
/// Kept in one sorted array rather than a tree: a save walks every entry on the frame, and an array is walked
/// without chasing a pointer per entry through memory the frames in between have pushed out of the caches.
/// </summary>
public sealed class StateStore() : SortedList<string, int>(StringComparer.Ordinal)
{
    /// <summary>While set, every key the game reads through the indexer is noted here (the room's solver watches what a tap depends on).</summary>
    internal static HashSet<string>? Reads { get; set; }

    /// <summary>While set, every key the game writes through the indexer is noted here.</summary>
    internal static HashSet<string>? Writes { get; set; }

    public new int this[string key]
    {
        get
        {
            Reads?.Add(key);
            if (TryGetValue(key, out var v)) return v;
            Runtime.Current?.Log.Warning($"State key {key} is not in the key table; read as 0.");
            return 0;
        }

        set
        {
            Writes?.Add(key);
            base[key] = value;
        }
    }
}

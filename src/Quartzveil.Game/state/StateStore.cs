using System.Diagnostics.CodeAnalysis;
using Quartzveil.Engine;

namespace Quartzveil.Game;

/// <summary>
/// The state store: progress of the room as named integers, keys kept in order. Reading a key the
/// table does not hold yields 0 ("not yet done") with a warning instead of stopping the game.
/// Kept in one sorted array rather than a tree: a save walks every entry on the frame, and an array is walked
/// without chasing a pointer per entry through memory the frames in between have pushed out of the caches.
/// The array is its own and never handed out, so every read and write through the indexer, whatever type the
/// caller holds the store as, reaches the observer it was made with.
/// </summary>
public sealed class StateStore(IStateObserver? observer = null) : IReadOnlyDictionary<string, int>
{
    private readonly SortedList<string, int> entries = new(StringComparer.Ordinal);

    public int this[string key]
    {
        get
        {
            observer?.KeyRead(key);
            if (entries.TryGetValue(key, out var v)) return v;
            Runtime.Current?.Log.Warning($"State key {key} is not in the key table; read as 0.");
            return 0;
        }

        set
        {
            observer?.KeyWritten(key);
            entries[key] = value;
            Writes++;
        }
    }

    /// <summary>How many writes the store has taken: whoever must know whether a tap changed progress compares two counts.</summary>
    public long Writes { get; private set; }

    public int Count => entries.Count;

    /// <summary>The keys in order.</summary>
    public IList<string> Keys => entries.Keys;

    IEnumerable<string> IReadOnlyDictionary<string, int>.Keys => entries.Keys;

    public IEnumerable<int> Values => entries.Values;

    public bool ContainsKey(string key) => entries.ContainsKey(key);

    /// <summary>A look at a key that is not told to the observer: the item ledger's census and the tools' own reads.</summary>
    public bool TryGetValue(string key, [MaybeNullWhen(false)] out int value) => entries.TryGetValue(key, out value);

    public bool Remove(string key) => entries.Remove(key);

    /// <summary>Every entry in key order; a save's walk, not reads of the keys.</summary>
    public IEnumerator<KeyValuePair<string, int>> GetEnumerator() => entries.GetEnumerator();

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>Sets every entry but <paramref name="except"/> in <paramref name="prefs"/>, walking both in order where the store can.</summary>
    internal void SaveTo(IPreferenceStore prefs, string? except) => prefs.SetInts(entries, except);
}

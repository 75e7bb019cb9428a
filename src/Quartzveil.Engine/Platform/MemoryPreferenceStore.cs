namespace Quartzveil.Engine;

/// <summary>
/// A preference store that lives in memory; a restart that reuses it keeps its entries. Sorted arrays, like the
/// state store: a save walks and copies every entry on the frame.
/// </summary>
public class MemoryPreferenceStore : IPreferenceStore
{
    protected readonly SortedList<string, int> ints = new(StringComparer.Ordinal);
    protected readonly SortedList<string, string> strings = new(StringComparer.Ordinal);

    public bool IsDirty { get; protected set; }

    public IReadOnlyDictionary<string, int> Ints => ints;

    public IReadOnlyDictionary<string, string> Strings => strings;

    public bool HasKey(string key) => ints.ContainsKey(key) || strings.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) => ints.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        strings.Remove(key);
        if (ints.TryGetValue(key, out var old) && old == value) return;
        ints[key] = value;
        IsDirty = true;
    }

    public void SetInts(SortedList<string, int> entries, string? except = null)
    {
        if (!ReferenceEquals(entries.Comparer, ints.Comparer))
        {
            foreach (var (key, value) in entries)
            {
                if (key != except) SetInt(key, value);
            }

            return;
        }

        // Both in the same order: one pass over each, no search for every key.
        var at = 0;
        for (var i = 0; i < entries.Count; i++)
        {
            var key = entries.GetKeyAtIndex(i);
            if (key == except) continue;
            var value = entries.GetValueAtIndex(i);
            while (at < ints.Count && string.CompareOrdinal(ints.GetKeyAtIndex(at), key) < 0) at++;
            if (at < ints.Count && ints.GetKeyAtIndex(at) == key)
            {
                if (strings.Count > 0) strings.Remove(key);
                if (ints.GetValueAtIndex(at) == value) continue;
                ints.SetValueAtIndex(at, value);
                IsDirty = true;
            }
            else
            {
                SetInt(key, value); // a new key, which takes the place at hand
            }
        }
    }

    public string GetString(string key, string defaultValue = "") =>
        strings.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetString(string key, string value)
    {
        ints.Remove(key);
        if (strings.TryGetValue(key, out var old) && old == value) return;
        strings[key] = value;
        IsDirty = true;
    }

    public void DeleteKey(string key)
    {
        IsDirty |= ints.Remove(key) | strings.Remove(key);
    }

    public void DeleteAll()
    {
        if (ints.Count + strings.Count > 0) IsDirty = true;
        ints.Clear();
        strings.Clear();
    }

    public virtual void BeginFlush() => IsDirty = false;

    public virtual void Flush() => IsDirty = false;
}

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

        // Both in the same order: one pass over each, no search for any key. And a key is found by reference where
        // it can be: after the first save the store holds the table's own key objects, so a save reads the two
        // arrays of keys and values and not the texts of the keys, which the frames in between pushed out of the
        // caches. A key is never both a number and a text (SetString and the file's reader see to it), so a key
        // found here needs no look among the texts.
        var skip = except is null ? -1 : entries.IndexOfKey(except);
        var at = 0;
        for (var i = 0; i < entries.Count; i++)
        {
            if (i == skip) continue;
            var key = entries.GetKeyAtIndex(i);
            var value = entries.GetValueAtIndex(i);
            if (at < ints.Count && ReferenceEquals(ints.GetKeyAtIndex(at), key))
            {
                if (ints.GetValueAtIndex(at) != value)
                {
                    ints.SetValueAtIndex(at, value);
                    IsDirty = true;
                }

                at++;
                continue;
            }

            while (at < ints.Count && string.CompareOrdinal(ints.GetKeyAtIndex(at), key) < 0) at++;
            if (at < ints.Count && ints.GetKeyAtIndex(at) == key)
            {
                // The same key in another object (read from the file): the table's takes its place.
                var old = ints.GetValueAtIndex(at);
                ints.RemoveAt(at);
                ints.Add(key, value);
                if (old != value) IsDirty = true;
            }
            else
            {
                SetInt(key, value); // a new key, which takes the place at hand
            }

            at++;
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

    public void DeleteAll()
    {
        if (ints.Count + strings.Count > 0) IsDirty = true;
        ints.Clear();
        strings.Clear();
    }

    public virtual void BeginFlush() => IsDirty = false;

    public virtual void Flush() => IsDirty = false;
}

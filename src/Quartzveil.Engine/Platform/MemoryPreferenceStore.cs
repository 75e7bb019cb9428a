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

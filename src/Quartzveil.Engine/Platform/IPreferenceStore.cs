namespace Quartzveil.Engine;

/// <summary>The persistent store of integers and texts by key.</summary>
public interface IPreferenceStore
{
    bool HasKey(string key);

    int GetInt(string key, int defaultValue = 0);

    void SetInt(string key, int value);

    /// <summary>
    /// What <see cref="SetInt"/> does for every entry but <paramref name="except"/>. A save sets the whole state
    /// table this way on the frame; a store kept in the same order may walk both side by side.
    /// </summary>
    void SetInts(SortedList<string, int> entries, string? except = null)
    {
        foreach (var (key, value) in entries)
        {
            if (key != except) SetInt(key, value);
        }
    }

    string GetString(string key, string defaultValue = "");

    void SetString(string key, string value);

    void DeleteAll();

    /// <summary>True when something changed since the last write to storage.</summary>
    bool IsDirty { get; }

    /// <summary>Starts writing the entries to storage, if anything changed, without waiting for the write.</summary>
    void BeginFlush();

    /// <summary>Writes the entries to storage, if anything changed, and returns once every write begun so far is done.</summary>
    void Flush();

    IReadOnlyDictionary<string, int> Ints { get; }

    IReadOnlyDictionary<string, string> Strings { get; }
}

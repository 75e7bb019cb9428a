using Quartzveil.Engine;

namespace Quartzveil.Game;

/// <summary>
/// The game's own values, saved with the game beside the key table: how long the escape has taken, and whatever
/// else the game keeps that is no progress of the room. No requirement, panel or solver reads them, so they stay
/// out of the state store and its figures. Each is the save's whole number "game.NAME"; a save from before they
/// existed has none, and every value reads 0 until it is set. A new game clears them with the rest of the save.
/// </summary>
public sealed class GameValues
{
    public const string Prefix = "game.";

    // Each value beside the save's name for it, made once: a save runs on the frame and walks them all.
    private readonly SortedList<string, (string Key, int Value)> values = new(StringComparer.Ordinal);

    /// <summary>The value of <paramref name="name"/>; 0 until it is set.</summary>
    public int this[string name]
    {
        get => values.TryGetValue(name, out var v) ? v.Value : 0;
        set
        {
            var at = values.IndexOfKey(name);
            if (at >= 0) values.SetValueAtIndex(at, (values.GetValueAtIndex(at).Key, value));
            else values.Add(name, (Prefix + name, value));
        }
    }

    public int Count => values.Count;

    /// <summary>True for a save entry that holds a game value: kept when a save is read, never taken for a state key.</summary>
    public static bool IsSavedEntry(string key) => key.Length > Prefix.Length && key.StartsWith(Prefix, StringComparison.Ordinal);

    public void Clear() => values.Clear();

    /// <summary>Writes every value that is set; one never set is not written, so an untouched save looks as it always has.</summary>
    public void SaveTo(IPreferenceStore prefs)
    {
        for (var i = 0; i < values.Count; i++)
        {
            var (key, v) = values.GetValueAtIndex(i);
            prefs.SetInt(key, v);
        }
    }

    /// <summary>Every game value of the save, this build's and any other's, so that none is lost by a save that follows.</summary>
    public void LoadFrom(IPreferenceStore prefs)
    {
        values.Clear();
        foreach (var (key, v) in prefs.Ints)
        {
            if (IsSavedEntry(key)) values[key[Prefix.Length..]] = (key, v);
        }
    }
}

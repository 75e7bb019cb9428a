using Quartzveil.Engine;

namespace Quartzveil.Game;

/// <summary>
/// The state store: progress of the room as named integers, keys kept in order. Reading a key the
/// table does not hold yields 0 ("not yet done") with a warning instead of stopping the game.
/// </summary>
public sealed class StateStore() : SortedDictionary<string, int>(StringComparer.Ordinal)
{
    public new int this[string key]
    {
        get
        {
            if (TryGetValue(key, out var v)) return v;
            Runtime.Current?.Log.Warning($"State key {key} is not in the key table; read as 0.");
            return 0;
        }

        set => base[key] = value;
    }
}

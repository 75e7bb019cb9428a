namespace Quartzveil.Game;

/// <summary>
/// One place an item can be, as the component that gives, places or holds it declares it: the item is
/// there while the state key <see cref="Key"/> holds <see cref="Here"/>, and <see cref="Gone"/> takes it away.
/// </summary>
public sealed record ItemPlace(string Item, ItemPlaceKind Kind, string Key, int Here, int Gone, string Owner)
{
    /// <summary>
    /// Keys that must hold <see cref="Here"/> as well, for a tool that is spent only once all of its work is done
    /// (the screwdriver after the last screw). Taking the item away resets <see cref="Key"/> alone.
    /// </summary>
    public IReadOnlyList<string> AlsoKeys { get; init; } = [];

    /// <summary>A flag key that is 1 while the item is at this place.</summary>
    public static ItemPlace Flag(string item, ItemPlaceKind kind, string key, Engine.Component owner) =>
        new(item, kind, key, 1, 0, owner.Object.Path);

    // Asked of every place for each progress the solver meets: a loop rather than a closure over the keys.
    public bool HoldsIn(IReadOnlyDictionary<string, int> data)
    {
        if (!Holds(data, Key)) return false;
        for (var i = 0; i < AlsoKeys.Count; i++)
        {
            if (!Holds(data, AlsoKeys[i])) return false;
        }

        return true;
    }

    /// <summary>True when both name the same keys and values, whoever declares them.</summary>
    public bool SameAs(ItemPlace other) => Key == other.Key && Here == other.Here && AlsoKeys.SequenceEqual(other.AlsoKeys);

    public override string ToString() =>
        $"{Kind.ToString().ToLowerInvariant()} at {Owner} ({string.Join(", ", new[] { Key }.Concat(AlsoKeys).Select(k => $"{k} = {Here}"))})";

    private bool Holds(IReadOnlyDictionary<string, int> data, string key) => data.TryGetValue(key, out var v) && v == Here;
}

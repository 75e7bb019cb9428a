namespace Quartzveil.Game;

/// <summary>
/// One place an item can be, as the component that gives, places or holds it declares it: the item is
/// there while the state key <see cref="Key"/> holds <see cref="Here"/>, and <see cref="Gone"/> takes it away.
/// </summary>
public sealed record ItemPlace(string Item, ItemPlaceKind Kind, string Key, int Here, int Gone, string Owner)
{
    /// <summary>A flag key that is 1 while the item is at this place.</summary>
    public static ItemPlace Flag(string item, ItemPlaceKind kind, string key, Engine.Component owner) =>
        new(item, kind, key, 1, 0, owner.Object.Path);

    public bool HoldsIn(IReadOnlyDictionary<string, int> data) => data.TryGetValue(Key, out var v) && v == Here;

    public override string ToString() => $"{Kind.ToString().ToLowerInvariant()} at {Owner} ({Key} = {Here})";
}

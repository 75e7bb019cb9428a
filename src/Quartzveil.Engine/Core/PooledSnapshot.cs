using System.Buffers;

namespace Quartzveil.Engine;

/// <summary>
/// A copy of a list to walk while the walk may change it (a component that hides its object, a child added), in
/// an array lent by the shared pool rather than a new one: showing or hiding a view walks every object in it, and
/// a tap every component of its target; the solver does both hundreds of thousands of times.
/// </summary>
internal ref struct PooledSnapshot<T>
{
    private readonly int count;
    private T[]? lent;

    public PooledSnapshot(IReadOnlyList<T> items)
    {
        count = items.Count;
        if (count == 0) return;
        lent = ArrayPool<T>.Shared.Rent(count);
        for (var i = 0; i < count; i++) lent[i] = items[i];
    }

    public readonly ReadOnlySpan<T>.Enumerator GetEnumerator() => new ReadOnlySpan<T>(lent, 0, count).GetEnumerator();

    /// <summary>Gives the array back, cleared, so that the pool holds no object of the scene.</summary>
    public void Dispose()
    {
        if (lent is not null) ArrayPool<T>.Shared.Return(lent, clearArray: true);
        lent = null;
    }
}

namespace Quartzveil.Engine;

/// <summary>
/// The objects a runtime keeps for other assemblies, one of each type, made on first use. The engine knows none
/// of their types; each type gets a slot of its own once per process, so a lookup is an array index and no lock.
/// </summary>
internal sealed class OwnedStates
{
    private static int kinds;
    private readonly object gate = new();
    private object?[] owned = [];

    public T Get<T>()
        where T : class, new()
    {
        var index = Kind<T>.Index;
        var all = Volatile.Read(ref owned);
        return index < all.Length && all[index] is T own ? own : Make<T>(index);
    }

    // Two threads of one runtime (the start thread, the window's) may meet here once; the lock makes one object.
    private T Make<T>(int index)
        where T : class, new()
    {
        lock (gate)
        {
            if (index < owned.Length && owned[index] is T own) return own;
            var grown = new object?[Math.Max(index + 1, owned.Length)];
            owned.CopyTo(grown, 0);
            var made = new T();
            grown[index] = made;
            Volatile.Write(ref owned, grown);
            return made;
        }
    }

    private static class Kind<T>
    {
        public static readonly int Index = Interlocked.Increment(ref kinds) - 1;
    }
}

using Quartzveil.Engine;
using Quartzveil.Game;

namespace Quartzveil.Tests;

/// <summary>
/// The solver takes a tap's outcome again for every state that agrees on the keys the tap read: a read that
/// slips past the observer would hand a state an outcome it never earned, and a save's walk told as reads of
/// every key would leave nothing to take again.
/// </summary>
public sealed class StateStoreTests
{
    [Fact]
    public void Every_read_and_write_by_key_is_told_whatever_the_store_is_held_as_and_a_saves_walk_is_not()
    {
        var told = new Told();
        var store = new StateStore(told) { ["a"] = 1, ["b"] = 2 };
        IReadOnlyDictionary<string, int> held = store;

        _ = store["a"];
        _ = held["b"];
        new MemoryPreferenceStore().SetInts(store, except: "b");
        _ = store.Select(e => e.Value).Sum() + store.Count + store.Keys.Count;

        Assert.Equal(["write a", "write b", "read a", "read b"], told.Events);
    }

    private sealed class Told : IStateObserver
    {
        public List<string> Events { get; } = [];

        public void KeyRead(string key) => Events.Add("read " + key);

        public void KeyWritten(string key) => Events.Add("write " + key);

        public void InventoryConsulted() => Events.Add("bar");
    }
}

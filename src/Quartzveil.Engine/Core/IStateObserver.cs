namespace Quartzveil.Engine;

/// <summary>
/// Told of every read and write of the game's state keys and of every look at its inventory, by the game itself.
/// A tool that must know what a tap depended on and what it changed (the room's solver) gives one to the
/// runtime; a runtime without one tells nobody. Reads come by the million: an observer does next to nothing.
/// </summary>
public interface IStateObserver
{
    void KeyRead(string key);

    void KeyWritten(string key);

    /// <summary>The inventory was asked what it holds or was changed.</summary>
    void InventoryConsulted();
}

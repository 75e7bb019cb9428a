namespace Quartzveil.Game;

/// <summary>
/// Where an item can be besides the bar, in the order progress moves it on (the bar comes between the room
/// and its target).
/// </summary>
public enum ItemPlaceKind
{
    /// <summary>Still lying in the room, to be picked up.</summary>
    Room,

    /// <summary>Set at its target.</summary>
    Placed,

    /// <summary>In a socket of an item panel.</summary>
    Socket,

    /// <summary>Spent: a key turned in its lock, a tool that has done its work.</summary>
    UsedUp,
}

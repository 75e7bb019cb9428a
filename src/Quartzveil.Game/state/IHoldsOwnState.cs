namespace Quartzveil.Game;

/// <summary>
/// A component that holds something of its own beside the state store (a countdown, which screws or buttons it
/// shows) says how that stands right after the room is loaded, so that whoever puts the room back into a saved
/// state without loading it (the room's solver) puts this back too, without knowing the kind of component.
/// </summary>
public interface IHoldsOwnState
{
    /// <summary>What this component holds, as a load of the room over the current store would leave it.</summary>
    void AsLoaded();
}

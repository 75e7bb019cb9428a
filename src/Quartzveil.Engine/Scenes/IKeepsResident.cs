namespace Quartzveil.Engine;

/// <summary>
/// A component whose objects the player keeps coming back to — the walls of a room, the item bar — says which,
/// so that their art, and what they show on arrival (<see cref="ILeadsTo"/>, <see cref="IShowsSprites"/>), stays
/// ready for as long as the component is shown, whatever else is made meanwhile. Read from the scene's fields alone.
/// </summary>
public interface IKeepsResident
{
    IEnumerable<SceneObject> Resident();
}

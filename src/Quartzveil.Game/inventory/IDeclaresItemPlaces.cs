namespace Quartzveil.Game;

/// <summary>
/// A component that gives, places, uses up or holds an item says where it keeps it, so that for any state
/// the game can tell where each item is. Read from the scene's fields alone: components of views never shown
/// have not been created, and their places count all the same.
/// </summary>
public interface IDeclaresItemPlaces
{
    IEnumerable<ItemPlace> ItemPlaces();
}

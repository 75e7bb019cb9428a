namespace Quartzveil.Engine;

/// <summary>
/// A component that puts sprites on objects — a dial's images, a pressed button, an item in its slot — says
/// which and where, so that they can be made ready at that object's size, as the views of <see cref="ILeadsTo"/>
/// are. Read from the scene's fields alone, and every sprite it could show, not only the current one.
/// </summary>
public interface IShowsSprites
{
    IEnumerable<ShownSprite> SpritesShown();
}

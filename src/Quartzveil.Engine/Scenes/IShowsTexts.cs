namespace Quartzveil.Engine;

/// <summary>
/// A component that writes words into an object's text — a remark on the caption strip — says which, so that they
/// can be made ready as the sprites of <see cref="IShowsSprites"/> are: a text is drawn only once it is uploaded,
/// and words first drawn on the tap that says them answer it frames late. Every text it could write, in both
/// languages, not only the current one.
/// </summary>
public interface IShowsTexts
{
    IEnumerable<ShownText> TextsShown();
}

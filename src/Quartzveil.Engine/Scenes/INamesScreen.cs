namespace Quartzveil.Engine;

/// <summary>
/// A component whose object is a screen a player would name (a page, an overlay, a full-screen ad, the views of a
/// view tree) says under what names, so that whoever tells one screen from the next (the window's screenshots)
/// needs to know no component. Asked only while its object is shown.
/// </summary>
public interface INamesScreen
{
    /// <summary>The names of what is shown now, in the order of the tree; none when nothing of its own is.</summary>
    IEnumerable<string> ScreenNames();

    /// <summary>True when those names tell all there is under the object, which is then not asked.</summary>
    bool NamesAllBelow => false;
}

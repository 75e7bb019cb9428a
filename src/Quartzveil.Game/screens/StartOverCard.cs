using Quartzveil.Engine;

namespace Quartzveil.Game;

/// <summary>
/// What a desktop player is asked at the how-to page's Start when a saved game exists: starting over deletes it,
/// and a click meant for something else must not cost a player the room. Yes starts over; No, or the back key,
/// goes back to the title with the save as it was. Open, it lies over the page and takes every tap beneath it.
/// </summary>
public class StartOverCard : Component, ILeadsTo, INamesScreen
{
    public SceneObject? howTo;

    private GUIHowTo? Page => howTo?.GetComponent<GUIHowTo>();

    public override void OnFrame(float dt)
    {
        if (BackKey.Released(this)) OnNoClick();
    }

    public void OnYesClick()
    {
        Object.SetActive(false);
        Page?.StartOver();
    }

    public void OnNoClick()
    {
        Object.SetActive(false);
        Page?.OnBackClick();
    }

    public IEnumerable<SceneObject> Destinations() => Page?.Destinations() ?? [];

    public IEnumerable<string> ScreenNames() => [Object.Name];
}

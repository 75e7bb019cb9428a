/*
 * Opens one of two outside pages while staying on screen, or returns to the title by hiding its
 * own object and showing guiTitle.
 */
using Quartzveil.Engine;

namespace Quartzveil.Game;

/// <summary>The information page: the maker's and the partner's pages, and back to the title.</summary>
public class GUIinfomation : Component, ILeadsTo, INamesScreen
{
    public SceneObject? guiTitle;
    public SceneObject? buttonBack;
    public SceneObject? buttonOrvane;
    public SceneObject? buttonHalvor;

    public override void OnFrame(float dt)
    {
        // The back key takes the same path as the Back button, click sound included; on the title
        // the same key asks to quit instead.
        if (BackKey.Released(this)) OnBackClick();
    }

    public void OnOrvaneClick()
    {
        SoundManager.PlaySound("Button");
        Runtime.OpenURL(Settings.homeURL);
    }

    public void OnHalvorClick()
    {
        SoundManager.PlaySound("Button");
        Runtime.OpenURL(Settings.halvorURL);
    }

    public void OnBackClick()
    {
        SoundManager.PlaySound("Button");
        Object.SetActive(false);
        guiTitle?.SetActive(true);
    }

    public IEnumerable<SceneObject> Destinations() => Leads.Of(guiTitle);

    public IEnumerable<string> ScreenNames() => [Object.Name];
}

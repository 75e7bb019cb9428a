using Quartzveil.Engine;

namespace Quartzveil.Game;

/// <summary>The how-to page: reached through New Game it offers Start and Back, through How-to only Back.</summary>
public class GUIHowTo : Component, ILeadsTo, INamesScreen
{
    public SceneObject? guiTitle;
    public SceneObject? buttonStart;
    public SceneObject? buttonBack;
    public SceneObject? nowloading;

    /// <summary>The card that asks before a saved game is deleted (<see cref="StartOverCard"/>); the desktop's only.</summary>
    public SceneObject? startOver;

    // Set once Start has deleted the progress: hiding this page now would end the delayed load with it,
    // leaving the overlay over the title for good.
    private bool starting;

    public override void OnFrame(float dt)
    {
        // The card over this page takes the back key while it is open.
        if (!starting && startOver is not { ActiveSelf: true } && BackKey.Released(this)) OnBackClick();
    }

    public void Show(string mode)
    {
        buttonStart?.SetActive(mode != "BACK");
        buttonBack?.SetActive(true);
    }

    public void OnStartClick()
    {
        if (startOver is not null && Runtime.System.Platform == RuntimePlatform.Desktop && Settings.GetBool("isSaved", false))
        {
            SoundManager.PlaySound("Button");
            startOver.SetActive(true);
            return;
        }

        StartOver();
    }

    /// <summary>The progress deleted and the room loaded afresh.</summary>
    public void StartOver()
    {
        starting = true;
        nowloading?.SetActive(true);
        SoundManager.PlaySound("Button");
        Settings.Delete();
        StartRoutine(Singleton.LoadLevelWithDelay("main"));
    }

    public void OnBackClick()
    {
        SoundManager.PlaySound("Button");
        Object.SetActive(false);
        guiTitle?.SetActive(true);
    }

    public IEnumerable<SceneObject> Destinations() => Leads.Of(guiTitle, buttonStart, buttonBack, nowloading, startOver);

    public IEnumerable<string> ScreenNames() => [Object.Name];
}

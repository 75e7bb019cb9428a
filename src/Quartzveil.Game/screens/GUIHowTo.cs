using Quartzveil.Engine;

namespace Quartzveil.Game;

/// <summary>The how-to page: reached through New Game it offers Start and Back, through How-to only Back.</summary>
public class GUIHowTo : Component
{
    public SceneObject? guiTitle;
    public SceneObject? buttonStart;
    public SceneObject? buttonBack;
    public SceneObject? nowloading;

    public override void OnFrame(float dt)
    {
        if (BackKey.Released(this)) OnBackClick();
    }

    public void Show(string mode)
    {
        buttonStart?.SetActive(mode != "BACK");
        buttonBack?.SetActive(true);
    }

    public void OnStartClick()
    {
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
}

/*
 * Prepares the main scene's common interface and advertisement request on start, then offers two
 * ways out: a delayed load of the title behind the overlay, and an immediate load of the ending.
 */
using Quartzveil.Engine;

namespace Quartzveil.Game;

/// <summary>The game scene's manager: the back key and the title button lead to the title, the escape to the ending.</summary>
public class GameManager : Component, IChecksContent, ILeadsTo
{
    public SceneObject? guiCommon;
    public SceneObject? nowloading;

    public override void OnStart()
    {
        guiCommon?.SetActive(true);
        nowloading?.SetActive(false);
        AdRequests.Send(this, "SetEnableInterstital2");
    }

    public override void OnFrame(float dt)
    {
        if (BackKey.Released(this)) BackToTitle();
    }

    public void BackToTitle()
    {
        nowloading?.SetActive(true);
        SoundManager.PlaySound("Button");
        AdRequests.LeavingForTitle(this);
        // The load waits 0.2 seconds in a routine of this component, so its object has to stay
        // active until then.
        StartRoutine(Singleton.LoadLevelWithDelay("title"));
    }

    public void GoToEd()
    {
        Runtime.Log.Info("GotoEd");
        // No overlay or delay here, unlike the way to the title.
        Runtime.LoadScene("ed");
    }

    public void Check(ContentCheck check)
    {
        if (nowloading is null) check.Problem("GameManager needs its loading overlay, nowloading");
        SoundManager.CheckNamed(check, check.SceneRoots, "Button");
    }

    public IEnumerable<SceneObject> Destinations() => Leads.Of(guiCommon, nowloading);
}

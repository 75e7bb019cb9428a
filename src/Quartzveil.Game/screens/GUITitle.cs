/*
 * Runs the title screen, whose start-up step reads the support addresses and the saved flag, then
 * picks which of the two start buttons shows. Button handlers either swap this screen for the
 * how-to or information page, open an outside page, or load the room. New Game deletes nothing
 * here: it only opens the how-to page, whose own Start does that. Continue is the one path that
 * loads the room from this screen.
 */
using Quartzveil.Engine;

namespace Quartzveil.Game;

/// <summary>The title screen: New Game or Continue, the how-to and information pages, sharing and links.</summary>
public class GUITitle : Component, IChecksContent, ILeadsTo, INamesScreen
{
    public SceneObject? guiHowTo;
    public SceneObject? guiInfomation;
    public SceneObject? buttonNEWGAME;
    public SceneObject? buttonCONTINUE;
    public SceneObject? buttonArrowL;
    public SceneObject? buttonArrowR;
    public SceneObject? nowloading;
    /// <summary>
    /// Read once in OnStart; a save made or deleted later does not change it or the arrows until
    /// OnStart runs again.
    /// </summary>
    public bool isSaved;

    /// <summary>The support page in Japanese and in every other language; settings.</summary>
    public static string supportURL_ja { get => GameState.Current.SupportUrlJa; set => GameState.Current.SupportUrlJa = value; }
    public static string supportURL_en { get => GameState.Current.SupportUrlEn; set => GameState.Current.SupportUrlEn = value; }

    public override void OnStart()
    {
        nowloading?.SetActive(false);
        Object.SetActive(true);
        // The present value goes in as the fallback, so a scene that sets no address keeps the one
        // already held in the game state.
        supportURL_ja = Runtime.Scenes.Settings.Get("supportURL_ja", supportURL_ja);
        supportURL_en = Runtime.Scenes.Settings.Get("supportURL_en", supportURL_en);
        isSaved = Settings.GetBool("isSaved", false);
        if (isSaved) ShowContinue();
        else ShowNewGame();
        // The arrows switch between the two start buttons, so without a save they stay hidden and
        // Continue cannot be reached through them.
        buttonArrowL?.SetActive(isSaved);
        buttonArrowR?.SetActive(isSaved);
    }

    public override void OnFrame(float dt)
    {
        if (BackKey.Released(this)) Runtime.RequestQuit();
    }

    public void ShowNewGame()
    {
        buttonNEWGAME?.SetActive(true);
        buttonCONTINUE?.SetActive(false);
    }

    public void ShowContinue()
    {
        buttonNEWGAME?.SetActive(false);
        buttonCONTINUE?.SetActive(true);
    }

    public void OnArrowLRClick()
    {
        SoundManager.PlaySound("Button");
        // The shown button itself is the state: New Game showing turns to Continue, anything else
        // turns back to New Game.
        if (buttonNEWGAME is { ActiveSelf: true }) ShowContinue();
        else ShowNewGame();
    }

    public void OnNewGameClick()
    {
        Object.SetActive(false);
        SoundManager.PlaySound("Button");
        guiHowTo?.SetActive(true);
        // Sent after the page is active. Show hides the Start button only for "BACK", so "START"
        // leaves both Start and Back on offer.
        SendMessage(guiHowTo, "Show", "START");
    }

    public void OnHowToClick()
    {
        SoundManager.PlaySound("Button");
        Object.SetActive(false);
        guiHowTo?.SetActive(true);
        SendMessage(guiHowTo, "Show", "BACK");
    }

    public void OnContinueClick()
    {
        // Unlike the other page changes, the title stays active under the overlay: the delayed
        // load runs as this component's routine, and hiding its object would end it before the 0.2
        // seconds are up.
        nowloading?.SetActive(true);
        SoundManager.PlaySound("Button");
        Settings.Load();
        StartRoutine(Singleton.LoadLevelWithDelay("main"));
    }

    public void OnInfomationClick()
    {
        SoundManager.PlaySound("Button");
        Object.SetActive(false);
        guiInfomation?.SetActive(true);
    }

    public void OnMoreAppClick()
    {
        SoundManager.PlaySound("Button");
        Runtime.OpenURL(Settings.appsURL);
    }

    public void OnInfo01Click()
    {
        SoundManager.PlaySound("Button");
        Runtime.OpenURL(Runtime.System.IsJapanese ? supportURL_ja : supportURL_en);
    }

    public void OnLineClick()
    {
        SoundManager.PlaySound("Button");
        SNSManager.CallLineTitle();
    }

    public void OnTwitterClick()
    {
        SoundManager.PlaySound("Button");
        SNSManager.CallTwitterTitle();
    }

    public void OnFacebookClick()
    {
        SoundManager.PlaySound("Button");
        SNSManager.CallFacebookTitle();
    }

    public void Check(ContentCheck check)
    {
        if (buttonNEWGAME is null || buttonCONTINUE is null) check.Problem("GUITitle needs buttonNEWGAME and buttonCONTINUE");
        if (guiHowTo is null || guiInfomation is null) check.Problem("GUITitle needs guiHowTo and guiInfomation");
        SoundManager.CheckNamed(check, check.SceneRoots, "Button");
    }

    public IEnumerable<SceneObject> Destinations() => Leads.Of(guiHowTo, guiInfomation, buttonNEWGAME, buttonCONTINUE, buttonArrowL, buttonArrowR, nowloading);

    public IEnumerable<string> ScreenNames() => [Object.Name];
}

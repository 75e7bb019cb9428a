using System.Collections;
using System.Globalization;
using Quartzveil.Engine;

namespace Quartzveil.Game;

/// <summary>
/// The ending: asks the clear-number service which escape this was, shows it and how long the escape took, shares
/// it, leads back to the title.
/// </summary>
public class edManager : Component, IChecksContent, ILeadsTo, INamesScreen
{
    /// <summary>
    /// Begins with the slash because ClearHost trims those at the end of the host, so a host set
    /// with or without one gives the same address.
    /// </summary>
    public const string Path = "/getclearno.php";

    public SceneObject? guiEd;
    public SceneObject? guiWhite;
    public SceneObject? txtNo;

    // A label of its own for the play time: its text, in the player's language, holds "{time}" where the time goes.
    public SceneObject? txtTime;
    public WebRequest? www;
    public int no = -1;
    public SceneObject? nowloading;

    /// <summary>The service's scheme and host ("http://127.0.0.1:5080"); the setting "clearHost".</summary>
    public static string ClearHost(Runtime runtime) => runtime.Scenes.Settings.Get("clearHost").TrimEnd('/');

    public override void OnStart()
    {
        guiWhite?.SetActive(true);
        guiEd?.SetActive(false);
        nowloading?.SetActive(false);
        no = -1;
        StartRoutine(GetNo());
    }

    public override void OnFrame(float dt)
    {
        if (BackKey.Released(this)) OnBackToTitleClick();
    }

    // Leaving the scene gives the request up; a reply that still comes is ignored.
    public override void OnDeactivated()
    {
        // Clearing www after abandoning it is the signal GetNo checks when its wait ends.
        www?.Abandon();
        www = null;
    }

    public IEnumerator GetNo()
    {
        var form = new Dictionary<string, string>
        {
            ["app"] = Settings.appID,
            ["process"] = "out_num",
            ["update"] = "1",
        };
        www = Runtime.Web.PostForm(ClearHost(Runtime) + Path, form);
        yield return Wait.Request(www);
        // Null here means the scene was left during the wait, so the reply is dropped. The local
        // copy keeps the request in hand for the reads below.
        if (www is not { } done) yield break;
        if (done.Error.Length == 0)
        {
            // Only a real place counts: 0 or below (or anything but a number) leaves the ending without one.
            if (int.TryParse(done.Text.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) && n >= 1)
            {
                // A reply of " 12 " is trimmed and gives 12, while "0", "-3" or "abc" leaves no at
                // −1.
                no = n;
                Runtime.Log.Info("get no. success.");
            }
        }
        else
        {
            Runtime.Log.Info("get no. error.");
        }
    }

    public const string TimeSlot = "{time}";

    public void ShowGUI()
    {
        guiEd?.SetActive(true);
        guiWhite?.SetActive(false);
        if (txtTime?.Text is { } time) time.Value = time.Value.Replace(TimeSlot, PlayTime.Format(PlayTime.Seconds), StringComparison.Ordinal);
        if (no == -1 || txtNo?.Text is not { } label) return;
        var n = no.ToString(CultureInfo.InvariantCulture);
        label.Value = NumberText(Runtime.System.IsJapanese, n);
    }

    /// <summary>The clear number's line, as <c>txtNo</c> shows it.</summary>
    public static string NumberText(bool japanese, string n) => japanese ? "あなたは" + n + "番目の脱出成功者です" : "You are No." + n + ".";

    public void OnTwitterClick()
    {
        SoundManager.PlaySound("Button");
        // With no still at −1 the message is built without a place.
        SNSManager.CallTwitter(no);
    }

    public void OnFacebookClick()
    {
        SoundManager.PlaySound("Button");
        SNSManager.CallFacebook(no);
    }

    public void OnLineClick()
    {
        SoundManager.PlaySound("Button");
        SNSManager.CallLine(no);
    }

    public void OnMoreAppClick()
    {
        SoundManager.PlaySound("Button");
        Runtime.OpenURL(Settings.appsURL);
    }

    public void OnBackToTitleClick()
    {
        nowloading?.SetActive(true);
        SoundManager.PlaySound("Button");
        AdRequests.LeavingForTitle(this);
        // Runs on this component, so the page must stay active for the 0.2 seconds before the
        // title loads.
        StartRoutine(Singleton.LoadLevelWithDelay("title"));
    }

    public void Check(ContentCheck check)
    {
        if (guiEd is null || guiWhite is null) check.Problem("edManager needs guiEd and guiWhite");
        if (txtNo?.Text is null) check.Problem("edManager.txtNo must be an object with a text");
        if (txtTime is not null) CheckTimeLabel(check, txtTime);
        SoundManager.CheckNamed(check, check.SceneRoots, "Button");
    }

    // Both wordings must hold the slot, or one language would show no time at all.
    private static void CheckTimeLabel(ContentCheck check, SceneObject label)
    {
        if (label.Text is not { } text) check.Problem("edManager.txtTime must be an object with a text");
        else if (!text.Value.Contains(TimeSlot, StringComparison.Ordinal)) check.Problem($"edManager.txtTime's text has no {TimeSlot} for the play time");
        if (label.GetComponent<UILocalizerText>() is { textJapanese.Length: > 0 } ja && !ja.textJapanese.Contains(TimeSlot, StringComparison.Ordinal))
            check.Problem($"edManager.txtTime's Japanese text has no {TimeSlot} for the play time");
    }

    public IEnumerable<SceneObject> Destinations() => Leads.Of(guiEd, guiWhite, nowloading);

    /// <summary>The page of the two that is shown (both, while the cover fades over the page).</summary>
    public IEnumerable<string> ScreenNames() => Object.Children.Where(c => (c == guiEd || c == guiWhite) && c.ActiveSelf && !c.Destroyed).Select(c => c.Name);
}

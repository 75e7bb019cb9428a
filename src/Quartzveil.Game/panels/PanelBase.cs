using System.Globalization;
using Quartzveil.Engine;

namespace Quartzveil.Game;

/// <summary>
/// What every combination lock shares: its name and solved key, the OK and NG lamps, and saving when it
/// goes out of sight. Each kind reads its keys on activation and decides on taps in its own class; every
/// operation is public and virtual so that the scene's relays can call it and the panel calls itself through it.
/// </summary>
public abstract class PanelBase : Component, IChecksContent, ILeadsTo
{
    public string _name = "";
    public int isCleared;
    public SceneObject? lampOK;
    public SceneObject? lampNG;

    // The view's drawing of this lock opened (a lid lifted, a latch sprung): a ShowItem holder on the solved key,
    // which shows it on every showing of the view and is told to at once when the panel is solved.
    public SceneObject? solvedLook;

    /// <summary>"name_isCleared": 1 once the panel is solved.</summary>
    public string SolvedKey => _name + "_isCleared";

    /// <summary>The key of dial or socket <paramref name="i"/>: "name_Num" + i.</summary>
    public string NumKey(int i) => _name + "_Num" + i.ToString(CultureInfo.InvariantCulture);

    public virtual void SetLampCleared()
    {
        lampOK?.SetActive(true);
        lampNG?.SetActive(false);
    }

    public virtual void SetLampNotCleared()
    {
        lampOK?.SetActive(false);
        lampNG?.SetActive(true);
    }

    /// <summary>The lock drawn opened, the moment it is solved: its view need not be left and shown again first.</summary>
    public virtual void ShowSolved()
    {
        if (solvedLook is not null) SendMessage(solvedLook, "Show");
    }

    /// <summary>A wrong answer, for the eye as well as the ear: the panel's <see cref="Shake"/>, where the scene gave it one.</summary>
    public virtual void ShowWrong() => Object.GetComponent<Shake>()?.Go();

    public override void OnDeactivated() => SaveData();

    /// <summary>Writes the solved key (a kind with dials or sockets writes those too) and saves the whole store.</summary>
    public virtual void SaveData()
    {
        Settings.data[SolvedKey] = isCleared;
        Settings.Save();
    }

    /// <summary>Plays <paramref name="s"/> when the scene set one.</summary>
    public virtual void PlaySound(SoundSource? s) => SoundManager.PlaySound(s);

    /// <summary>Reads the solved key into <see cref="isCleared"/>.</summary>
    protected void ReadCleared() => isCleared = Settings.data[SolvedKey];

    /// <summary>The lamps as <see cref="isCleared"/> says.</summary>
    protected void ShowLamps()
    {
        if (isCleared != 0) SetLampCleared();
        else SetLampNotCleared();
    }

    /// <summary>Hides <paramref name="view"/>, plays <paramref name="sound"/>, then shows <paramref name="next"/>.</summary>
    protected static void MoveOn(SceneObject? view, SoundSource? sound, SceneObject? next)
    {
        view?.SetActive(false);
        SoundManager.PlaySound(sound);
        next?.SetActive(true);
    }

    /// <summary>The name and solved key; each kind adds its own rules.</summary>
    public virtual void Check(ContentCheck check)
    {
        var kind = GetType().Name;
        if (string.IsNullOrEmpty(_name)) check.Problem($"{kind} needs a _name");
        else check.StateKey(SolvedKey, $"{kind}._name, the solved key");
        CheckSolvedLook(check, kind);
    }

    // Shown by its own list on every showing, the look must be the one of this lock solved, or it would come and go
    // with something else.
    private void CheckSolvedLook(ContentCheck check, string kind)
    {
        if (solvedLook is null) return;
        if (solvedLook.GetComponent<ShowItem>() is not { } show) check.Problem($"{kind}.solvedLook {solvedLook.Path} carries no ShowItem to show it");
        else if (!(show.requirement ?? []).Any(r => r.key == SolvedKey && r.v == 1))
            check.Problem($"{kind}.solvedLook {solvedLook.Path} is not shown on {SolvedKey}=1");
    }

    /// <summary>The lamps; a kind that shows more adds it.</summary>
    public virtual IEnumerable<SceneObject> Destinations() => Leads.Of(lampOK, lampNG);
}

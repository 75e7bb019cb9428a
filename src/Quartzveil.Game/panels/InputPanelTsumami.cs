using System.Collections;
using Quartzveil.Engine;

namespace Quartzveil.Game;

/// <summary>
/// A dial lock worked by turning a knob 45 degrees a tap. The turns are judged in blocks as long as the
/// answer, once each turn has finished: a right block solves the panel (if its requirements hold), a wrong
/// one sounds and turns the knob back to rest. The buttons are hidden while the knob moves. Neither the
/// turns nor the knob's angle are stored.
/// </summary>
public class InputPanelTsumami : OpeningPanel, IDeclaresAnswer, IHoldsOwnState
{
    public const float Step = 45f;
    public const float TurnTime = 0.3f;
    public const double JudgePause = 0.4;

    public ButtonTsumamiData[] buttons = [];
    public SoundSource? soundSwitch;
    public SoundSource? soundOK;
    public SoundSource? soundNG;
    public int[] ans = [];
    public SceneObject? tsumami;
    public clsRequirement[]? preRequestment;

    /// <summary>The turns made since the last judgement, oldest first.</summary>
    public List<int> ansBuffer { get; } = [];

    public override void OnCreated()
    {
        ansBuffer.Clear();
        for (var i = 0; i < buttons.Length; i++)
        {
            buttons[i].scr = buttons[i].button?.GetComponent<InputPanelTsumamiButton>();
            if (buttons[i].scr is not { } scr)
            {
                Runtime.Log.Error($"InputPanelTsumami : button {i} of {Object.Path} has no InputPanelTsumamiButton.");
                continue;
            }

            scr.Init(i);
        }
    }

    public override void OnActivated()
    {
        LoadData();
        ansBuffer.Clear();
        if (isCleared != 0)
        {
            // The buttons stay as they are: hidden after the solving turn, unless Clear showed them to open.
            SetLampCleared();
        }
        else
        {
            SetLampNotCleared();
            EnableButtons();
        }

        InitTsumami();
    }

    public virtual void LoadData() => ReadCleared();

    public virtual void ButtonTapped(int no)
    {
        if (isCleared != 0)
        {
            Open();
            return;
        }

        DisableButtons();
        if (ansBuffer.Count >= ans.Length && ansBuffer.Count > 0) ansBuffer.RemoveAt(0);
        ansBuffer.Add(no);
        PlaySound(soundSwitch);
        RotateTsumami(no);
    }

    /// <summary>"NG" while the block is short (kept), "NG_RESET" for a wrong block, "OK" for the answer; a full block is emptied.</summary>
    public virtual string CheckAnswer()
    {
        if (ansBuffer.Count != ans.Length) return "NG";
        var right = ansBuffer.SequenceEqual(ans);
        ansBuffer.Clear();
        return right ? "OK" : "NG_RESET";
    }

    /// <summary>The knob back at rest, 0 about the axis into the screen.</summary>
    public virtual void InitTsumami()
    {
        if (tsumami is not null) tsumami.LocalRotation = 0f;
    }

    public virtual void RotateTsumami(int no)
    {
        if (tsumami is null) return;
        var now = tsumami.LocalRotation % 360f;
        if (now < 0f) now += 360f;
        var to = now + (no == 0 ? Step : -Step);
        Runtime.RotateTo(tsumami, to, TurnTime, Ease.OutExpo, Object, nameof(TsumamiRotationEnd), RotateWay.Shortest);
    }

    /// <summary>The turn has ended: judge it, after the knob has stood still for a moment.</summary>
    public virtual void TsumamiRotationEnd() => StartRoutine(JudgeTurn());

    public virtual IEnumerator JudgeTurn()
    {
        var result = CheckAnswer();
        if (result == "OK" && !clsRequirement.IsSatisfy(preRequestment)) result = "NG_RESET";
        if (result == "OK")
        {
            yield return Wait.Seconds(JudgePause);
            Clear();
        }
        else if (result == "NG_RESET")
        {
            yield return Wait.Seconds(JudgePause);
            PlaySound(soundNG);
            ShowWrong();
            if (tsumami is not null) Runtime.RotateTo(tsumami, 0f, TurnTime, Ease.OutExpo, Object, nameof(EnableButtons), RotateWay.Shortest);
        }
        else
        {
            EnableButtons();
        }
    }

    public virtual void EnableButtons()
    {
        foreach (var b in buttons) b.button?.SetActive(true);
    }

    /// <summary>A loaded knob stands ready to turn: a turn cut short by the restore leaves no button hidden.</summary>
    public void AsLoaded() => EnableButtons();

    public virtual void DisableButtons()
    {
        foreach (var b in buttons) b.button?.SetActive(false);
    }

    /// <summary>
    /// Saves before the lamps change. A panel that opens once solved shows its buttons again, since they are
    /// how the player opens it; otherwise they stay hidden.
    /// </summary>
    public virtual void Clear()
    {
        PanelSteps.Solved(this, soundOK);
        if (OpenAfterClear) EnableButtons();
    }

    public override void Check(ContentCheck check)
    {
        base.Check(check);
        if (tsumami is null) check.Problem("InputPanelTsumami needs tsumami, the knob that turns");
        for (var i = 0; i < buttons.Length; i++)
        {
            if (buttons[i].button is not { } b) check.Problem($"InputPanelTsumami.buttons[{i}] names no button");
            else if (b.GetComponent<InputPanelTsumamiButton>() is null) check.Problem($"InputPanelTsumami.buttons[{i}] {b.Path} carries no InputPanelTsumamiButton");
            else if (b.Parent != Object) check.Problem($"InputPanelTsumami.buttons[{i}] {b.Path} must be a child of the panel: it reports to its parent");
        }

        if (ans.Length == 0) check.Problem("InputPanelTsumami needs an answer (ans)");
        foreach (var a in ans)
        {
            if (a < 0 || a >= buttons.Length) check.Problem($"InputPanelTsumami.ans names button {a}, but the panel has {buttons.Length} buttons");
        }

        clsRequirement.Check(preRequestment, check, "InputPanelTsumami.preRequestment");
    }

    public override IEnumerable<SceneObject> Destinations() => base.Destinations().Concat(Leads.Of(buttons.Select(b => b.button).ToArray()));

    public string AnswerText => IDeclaresAnswer.Listed(ans);

    /// <summary>The buttons in the answer's order; solved, the first button opens it.</summary>
    public IEnumerable<SceneObject?> AnswerTaps(bool wrongCode) => IDeclaresAnswer.Presses(isCleared != 0 ? [0] : ans, buttons.Select(b => b.button).ToArray());
}

using Quartzveil.Engine;

namespace Quartzveil.Game;

/// <summary>
/// A lock opened by pressing its buttons in order. It keeps the last presses, as many as the answer is long,
/// and is solved the moment they equal the answer: whatever came before does not matter, and a wrong press
/// has no sound and resets nothing. The presses are not stored.
/// </summary>
public class InputPanelSeq : OpeningPanel, IDeclaresAnswer
{
    public ButtonSeqData[] buttons = [];
    public bool OpenAfterClearAuto;
    public SoundSource? soundSwitch;
    public SoundSource? soundOK;
    public int[] ans = [];

    /// <summary>The latest presses, oldest first, at most as many as the answer is long.</summary>
    public List<int> ansBuffer { get; } = [];

    public override void OnCreated()
    {
        ansBuffer.Clear();
        for (var i = 0; i < buttons.Length; i++)
        {
            buttons[i].scr = buttons[i].button?.GetComponent<InputPanelSeqButton>();
            if (buttons[i].scr is not { } scr)
            {
                Runtime.Log.Error($"InputPanelSeq : button {i} of {Object.Path} has no InputPanelSeqButton.");
                continue;
            }

            scr.Init(i);
        }
    }

    public override void OnActivated()
    {
        ReadCleared();
        foreach (var b in buttons) b.scr?.InitButton();
        ansBuffer.Clear();
        ShowLamps();
    }

    public virtual void ButtonTapped(int no)
    {
        if (isCleared != 0)
        {
            Open();
            return;
        }

        PlaySound(soundSwitch);
        SendMessage(buttons[no].button, "ButtonPress");
        if (ansBuffer.Count >= ans.Length && ansBuffer.Count > 0) ansBuffer.RemoveAt(0);
        ansBuffer.Add(no);
        if (CheckAnswer()) Clear();
    }

    public virtual bool CheckAnswer() => ansBuffer.Count == ans.Length && ansBuffer.SequenceEqual(ans);

    /// <summary>Saves before the lamps change; with <see cref="OpenAfterClearAuto"/> it opens at once (if it opens at all).</summary>
    public virtual void Clear()
    {
        PanelSteps.Solved(this, soundOK);
        if (OpenAfterClearAuto) Open();
    }

    public override void Check(ContentCheck check)
    {
        base.Check(check);
        for (var i = 0; i < buttons.Length; i++)
        {
            if (buttons[i].button is not { } b) check.Problem($"InputPanelSeq.buttons[{i}] names no button");
            else if (b.GetComponent<InputPanelSeqButton>() is null) check.Problem($"InputPanelSeq.buttons[{i}] {b.Path} carries no InputPanelSeqButton");
            else if (b.Parent != Object) check.Problem($"InputPanelSeq.buttons[{i}] {b.Path} must be a child of the panel: it reports to its parent");
        }

        if (ans.Length == 0) check.Problem("InputPanelSeq needs an answer (ans)");
        foreach (var a in ans)
        {
            if (a < 0 || a >= buttons.Length) check.Problem($"InputPanelSeq.ans names button {a}, but the panel has {buttons.Length} buttons");
        }
    }

    public string AnswerText => IDeclaresAnswer.Listed(ans);

    /// <summary>The buttons in the answer's order; solved, the first button opens it.</summary>
    public IEnumerable<SceneObject?> AnswerTaps(bool wrongCode) => IDeclaresAnswer.Presses(isCleared != 0 ? [0] : ans, buttons.Select(b => b.button).ToArray());
}

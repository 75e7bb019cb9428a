using System.Globalization;
using Quartzveil.Engine;

namespace Quartzveil.Game;

/// <summary>
/// A lock of image dials, solved when every dial shows its answer. Each dial's position is stored, so the dials
/// stay as set across leaving and restarting. It compares after every turn, or only on <c>Ok</c> when
/// <see cref="okButton"/> is set; it may wait for <see cref="preRequestment"/>, tell other objects when solved,
/// and pass straight on to <see cref="OpeningPanel.nextFrame"/> with <see cref="OpenWithClear"/>.
/// </summary>
public class InputPanelImage : OpeningPanel, IDeclaresAnswer
{
    public bool okButton;
    public SceneObject? buttonOk;
    public ButtonData[] buttons = [];
    public bool OpenWithClear;
    public bool SendMessageWithClear;
    public clsSendMessageWithClear[]? arrSendMessageWithClear;
    public int[] button_idx = [];
    public SoundSource? soundSwitch;
    public SoundSource? soundOK;
    public SoundSource? soundNG;
    public clsRequirement[]? preRequestment;

    /// <summary>The view holding the panel, found when it is created.</summary>
    public SceneObject? parent { get; private set; }

    public override void OnCreated()
    {
        parent = Object.Parent;
        button_idx = new int[buttons.Length];
        for (var i = 0; i < buttons.Length; i++)
        {
            buttons[i].scr = buttons[i].button?.GetComponent<InputPanelImageButton>();
            buttons[i].scr?.Init(i);
        }
    }

    public override void OnActivated()
    {
        ReadCleared();
        for (var i = 0; i < buttons.Length; i++) button_idx[i] = Settings.data[NumKey(i)];
        for (var i = 0; i < buttons.Length; i++) buttons[i].scr?.SetPanelIndex(button_idx[i]);
        ShowLamps();
        if (OpenWithClear && isCleared != 0) PassOn();
    }

    public override void SaveData()
    {
        Settings.data[SolvedKey] = isCleared;
        for (var i = 0; i < buttons.Length; i++) Settings.data[NumKey(i)] = button_idx[i];
        Settings.Save();
    }

    /// <summary>From a dial: its number, a comma and "up" or "down".</summary>
    public virtual void ButtonTapped(string info)
    {
        var comma = info.IndexOf(',');
        if (comma < 0 || !int.TryParse(info[..comma], NumberStyles.Integer, CultureInfo.InvariantCulture, out var dial)
            || dial < 0 || dial >= buttons.Length)
        {
            Runtime.Log.Warning($"InputPanelImage {_name}: no dial for \"{info}\".");
            return;
        }

        if (isCleared != 0)
        {
            Open();
            return;
        }

        PlaySound(soundSwitch);
        var scr = buttons[dial].scr;
        if (scr is null) return;
        scr.SetNextPanel(info[(comma + 1)..]);
        button_idx[dial] = scr.GetSelectedIndex();
        if (!okButton && CheckAnswer()) Clear();
    }

    /// <summary>From the OK button: compare whatever <see cref="okButton"/> says; a wrong arrangement stays set.</summary>
    public virtual void Ok()
    {
        if (isCleared != 0)
        {
            Open();
            return;
        }

        SendMessage(buttonOk, "ButtonPress");
        if (CheckAnswer())
        {
            Clear();
        }
        else
        {
            PlaySound(soundNG);
            ShowWrong();
        }
    }

    public override void Open()
    {
        if (OpenAfterClear && isCleared != 0) MoveOn(parent, soundOpen, nextFrame);
    }

    public virtual bool CheckAnswer() => PanelSteps.AllAt(buttons, b => b.ans, button_idx);

    /// <summary>Solves the panel once <see cref="preRequestment"/> holds; until then a right arrangement does nothing.</summary>
    public virtual void Clear()
    {
        if (!clsRequirement.IsSatisfy(preRequestment)) return;
        PanelSteps.Solved(this, soundOK);
        if (SendMessageWithClear && arrSendMessageWithClear is not null)
        {
            foreach (var m in arrSendMessageWithClear) SendMessage(m.obj, m.func);
        }

        if (OpenWithClear) PassOn();
    }

    // No opening sound: the solving chime is all the player hears.
    private void PassOn()
    {
        parent?.SetActive(false);
        nextFrame?.SetActive(true);
    }

    public override void Check(ContentCheck check)
    {
        base.Check(check);
        if (OpenWithClear && nextFrame is null) check.Problem("InputPanelImage with OpenWithClear needs nextFrame");
        if (buttons.Length == 0) check.Problem("InputPanelImage needs its dials (buttons)");
        for (var i = 0; i < buttons.Length; i++)
        {
            var b = buttons[i];
            check.StateKey(NumKey(i), $"InputPanelImage dial {i}");
            if (b.button is null)
            {
                check.Problem($"InputPanelImage dial {i} has no button");
                continue;
            }

            if (b.button.Parent != Object) check.Problem(b.button, $"dial {i} ({b.button.Path}) is not a child of its panel {Object.Path}");
            var dial = b.button.GetComponent<InputPanelImageButton>();
            if (dial is null)
            {
                check.Problem(b.button, $"dial {i} ({b.button.Path}) carries no InputPanelImageButton");
                continue;
            }

            var set = dial._sprites?.GetComponent<ButtonSprites>();
            if (set is not null && (b.ans < 0 || b.ans >= set.sprites.Length))
                check.Problem($"InputPanelImage dial {i} answer {b.ans} is outside its {set.sprites.Length} images");
        }

        if (okButton && buttonOk is null) check.Problem("InputPanelImage with okButton needs buttonOk");
        clsRequirement.Check(preRequestment, check, "InputPanelImage.preRequestment");
        foreach (var m in SendMessageWithClear ? arrSendMessageWithClear ?? [] : [])
        {
            if (m.obj is null) check.Problem("InputPanelImage: a message of arrSendMessageWithClear has no obj");
            else check.Message(m.obj, m.func, null);
        }
    }

    public string AnswerText => IDeclaresAnswer.Listed(buttons.Select(b => b.ans));

    public IEnumerable<string> DialKeys() => Enumerable.Range(0, buttons.Length).Select(NumKey);

    /// <summary>Each dial turned to its answer, then OK where the lock has one; solved, the first dial opens it.</summary>
    public IEnumerable<SceneObject?> AnswerTaps(bool wrongCode)
    {
        if (isCleared != 0) return [buttons.Select(b => b.button).FirstOrDefault()];
        var dials = buttons.Select((b, i) => IDeclaresAnswer.TurnTo(b.button, b.scr?.sprites?.Length ?? 0, () => button_idx[i], b.ans));
        return dials.SelectMany(taps => taps).Concat(okButton ? [buttonOk] : []);
    }
}

using Quartzveil.Engine;

namespace Quartzveil.Game;

/// <summary>
/// A keypad lock: each key types one character into the next empty label of <see cref="_text"/>, and the key
/// "ok" compares the row with <see cref="ans"/>. Only the solved key is stored; a half-typed row is forgotten
/// when the view is left. A solved panel shows its answer, and any key then only opens it.
/// </summary>
public class InputPanelNum : OpeningPanel, IDeclaresAnswer
{
    public string ans = "";
    public SceneObject[] _text = [];
    public int idx;
    public SoundSource? soundSwitch;
    public SoundSource? soundNG;
    public SoundSource? soundOK;

    public override void OnActivated()
    {
        ReadCleared();
        ResetText();
        if (isCleared != 0)
        {
            for (var i = 0; i < _text.Length; i++) SetLabel(i, i < ans.Length ? ans[i].ToString() : "");
            SetLampCleared();
        }
        else
        {
            SetLampNotCleared();
        }
    }

    public virtual void ResetText()
    {
        idx = 0;
        for (var i = 0; i < _text.Length; i++) SetLabel(i, "");
    }

    /// <summary>"O" and "K" in the last two labels; only the scene calls it.</summary>
    public virtual void SetClearedText()
    {
        if (_text.Length >= 2) SetLabel(_text.Length - 2, "O");
        if (_text.Length >= 1) SetLabel(_text.Length - 1, "K");
    }

    public virtual void ButtonTapped(string v)
    {
        if (isCleared != 0)
        {
            Open();
            return;
        }

        if (v == "ok")
        {
            if (CheckAnswer())
            {
                Clear();
            }
            else
            {
                PlaySound(soundNG);
                ResetText();
                ShowWrong();
            }
        }
        else if (idx < _text.Length)
        {
            PlaySound(soundSwitch);
            SetLabel(idx, v);
            idx++;
        }
    }

    // Only a panel solved for certain opens; the key never holds anything but 0 or 1 unless a save was tampered with.
    public override void Open()
    {
        if (OpenAfterClear && isCleared == 1) MoveOn(Object.Parent, soundOpen, nextFrame);
    }

    /// <summary>The labels joined as they stand, empty ones included, against the answer.</summary>
    public virtual bool CheckAnswer() => string.Concat(_text.Select(t => t.Text?.Value ?? "")) == ans;

    public virtual void Clear()
    {
        PlaySound(soundOK);
        isCleared = 1;
        SetLampCleared();
        SaveData();
        ShowSolved();
    }

    private void SetLabel(int i, string value)
    {
        var label = _text[i].Text;
        if (label is not null) label.Value = value;
    }

    public override void Check(ContentCheck check)
    {
        base.Check(check);
        if (_text.Length == 0) check.Problem("InputPanelNum needs its labels (_text)");
        if (ans.Length != _text.Length) check.Problem($"InputPanelNum answer \"{ans}\" has {ans.Length} characters for {_text.Length} labels");
        foreach (var label in _text.Where(t => t.Text is null)) check.Problem($"InputPanelNum label {label.Path} shows no text");
        if (lampOK is null || lampNG is null) check.Problem("InputPanelNum needs both lamps (lampOK, lampNG)");
        foreach (var key in Object.Children.SelectMany(c => c.GetComponents<InputPanelNumButton>()))
        {
            if (key.v != "ok" && key.v.Length != 1) check.Problem(key.Object, $"a key of InputPanelNum types one character or \"ok\", not \"{key.v}\"");
        }
    }

    public string AnswerText => ans;

    /// <summary>The key of each character of the answer, then "ok"; solved, the first key opens it.</summary>
    public IEnumerable<SceneObject?> AnswerTaps(bool wrongCode)
    {
        var keys = Object.Children.Where(c => c.GetComponent<InputPanelNumButton>() is not null).ToList();
        if (isCleared != 0) return [keys.FirstOrDefault()];
        return ans.Select(ch => ch.ToString()).Append("ok").Select(v => keys.FirstOrDefault(k => k.GetComponent<InputPanelNumButton>()!.v == v));
    }
}

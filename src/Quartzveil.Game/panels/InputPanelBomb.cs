using System.Globalization;
using Quartzveil.Engine;

namespace Quartzveil.Game;

/// <summary>
/// The bomb's code: dials like an image panel's, compared only when the stop button is pressed. The right
/// code defuses the bomb and stops its countdown; a wrong one sets it off at once. Showing the armed panel
/// starts the countdown on the bomb object unless it is already running. It opens nothing itself: the doors
/// read its solved key. "Bomb_isCleared" is never kept across starts, so the bomb is armed again after
/// every start while its dials keep their places.
/// </summary>
public class InputPanelBomb : PanelBase, IDeclaresAnswer
{
    public ButtonDataBomb[] buttons = [];
    public SceneObject? buttonOk;
    public SoundSource? soundSwitch;
    public SoundSource? soundOK;
    public SceneObject? objBomb;

    /// <summary>Each dial's image index; mirrors the dial keys.</summary>
    public int[] button_idx { get; private set; } = [];

    public override void OnCreated()
    {
        button_idx = new int[buttons.Length];
        for (var i = 0; i < buttons.Length; i++)
        {
            buttons[i].scr = buttons[i].button?.GetComponent<InputPanelBombButton>();
            if (buttons[i].scr is not { } scr)
            {
                Runtime.Log.Error($"InputPanelBomb : dial {i} of {Object.Path} has no InputPanelBombButton.");
                continue;
            }

            scr.Init(i);
        }
    }

    public override void OnActivated()
    {
        Runtime.Log.Info("Bomb OnEnabled");
        ReadCleared();
        for (var i = 0; i < buttons.Length; i++) button_idx[i] = Settings.data[NumKey(i)];
        for (var i = 0; i < buttons.Length; i++) buttons[i].scr?.SetPanelIndex(button_idx[i]);
        ShowLamps();
        if (isCleared != 0) return;
        if (objBomb?.GetComponent<BombTimer>() is { paused: true }) SendMessage(objBomb, "StartTimer");
    }

    public override void SaveData()
    {
        Settings.data[SolvedKey] = isCleared;
        for (var i = 0; i < buttons.Length; i++) Settings.data[NumKey(i)] = button_idx[i];
        Settings.Save();
    }

    /// <summary>"dial,direction" from a dial; a turn is never compared, only the stop button compares.</summary>
    public virtual void ButtonTapped(string info)
    {
        var comma = info.IndexOf(',');
        var dial = int.Parse(comma < 0 ? info : info[..comma], NumberStyles.Integer, CultureInfo.InvariantCulture);
        var direction = comma < 0 ? "" : info[(comma + 1)..];
        if (isCleared != 0) return;
        PlaySound(soundSwitch);
        var scr = buttons[dial].scr;
        scr?.SetNextPanel(direction);
        button_idx[dial] = scr?.GetSelectedIndex() ?? button_idx[dial];
    }

    public virtual void ButtonStopTapped()
    {
        if (isCleared != 0) return;
        PlaySound(soundSwitch);
        SendMessage(buttonOk, "ButtonPress");
        if (CheckAnswer())
        {
            Clear();
            SendMessage(objBomb, "Clear");
        }
        else
        {
            SendMessage(objBomb, "Bomb");
        }
    }

    public virtual bool CheckAnswer() => PanelSteps.AllAt(buttons, b => b.ans, button_idx);

    public virtual void Clear() => PanelSteps.Solved(this, soundOK);

    public override void Check(ContentCheck check)
    {
        base.Check(check);
        if (buttonOk is null) check.Problem("InputPanelBomb needs buttonOk, the stop button");
        else if (buttonOk.GetComponent<ButtonStop>() is null) check.Problem($"InputPanelBomb.buttonOk {buttonOk.Path} carries no ButtonStop");
        if (objBomb?.GetComponent<BombTimer>() is not { } timer) check.Problem("InputPanelBomb.objBomb must name the bomb object, which carries a BombTimer");
        else if (timer.objWhiteOut is { } white && white.Parent != objBomb) check.Problem($"the white-out {white.Path} must be a child of the bomb object {objBomb.Path}");
        if (buttons.Length == 0) check.Problem("InputPanelBomb has no dials");
        for (var i = 0; i < buttons.Length; i++)
        {
            check.StateKey(NumKey(i), $"InputPanelBomb dial {i}");
            var b = buttons[i];
            if (b.button is not { } button)
            {
                check.Problem($"InputPanelBomb.buttons[{i}] names no dial");
                continue;
            }

            if (button.Parent != Object) check.Problem($"InputPanelBomb.buttons[{i}] {button.Path} must be a child of the panel: it reports to its parent");
            if (button.GetComponent<InputPanelBombButton>() is not { } dial) check.Problem($"InputPanelBomb.buttons[{i}] {button.Path} carries no InputPanelBombButton");
            else if (dial._sprites?.GetComponent<ButtonSprites>() is { } set && (b.ans < 0 || b.ans >= set.sprites.Length))
                check.Problem($"InputPanelBomb.buttons[{i}].ans is {b.ans}, outside the {set.sprites.Length} images of its dial");
        }
    }

    // Defused, the bomb takes no taps: its dials and stop button no longer answer.
    public bool TakesAnswer => isCleared == 0;

    public string AnswerText => string.Concat(buttons.Select(b => b.ans));

    public bool HasWrongCode => true;

    public IEnumerable<string> DialKeys() => Enumerable.Range(0, buttons.Length).Select(NumKey);

    /// <summary>Each dial turned to its answer (the last one a step further for a wrong code), then the stop button.</summary>
    public IEnumerable<SceneObject?> AnswerTaps(bool wrongCode)
    {
        var dials = buttons.Select((b, i) =>
        {
            var images = b.scr?.sprites?.Length ?? 0;
            var wanted = wrongCode && i == buttons.Length - 1 && images > 1 ? (b.ans + 1) % images : b.ans;
            return IDeclaresAnswer.TurnTo(b.button, images, () => button_idx[i], wanted);
        });
        return dials.SelectMany(taps => taps).Append(buttonOk);
    }
}

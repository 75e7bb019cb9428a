using Quartzveil.Engine;

namespace Quartzveil.Game;

/// <summary>The judging and solving steps that several panel kinds take alike.</summary>
public static class PanelSteps
{
    /// <summary>Every dial or socket stands at its answer: entry i of <paramref name="shown"/> is answer i.</summary>
    public static bool AllAt<T>(T[] buttons, Func<T, int> answer, int[] shown)
    {
        for (var i = 0; i < buttons.Length; i++)
        {
            if (answer(buttons[i]) != shown[i]) return false;
        }

        return true;
    }

    /// <summary>
    /// A right answer: its sound, the solved flag written and saved, then the OK lamp. Through the panel's own
    /// operations, which the scene's relays may call too. The number panel turns its lamps before it saves.
    /// </summary>
    public static void Solved(PanelBase panel, SoundSource? soundOK)
    {
        panel.PlaySound(soundOK);
        panel.isCleared = 1;
        panel.SaveData();
        panel.SetLampCleared();
        panel.ShowSolved();
    }
}

using Quartzveil.Engine;

namespace Quartzveil.Game;

/// <summary>A key of a keypad lock (its parent): types <see cref="v"/>, or checks the row when <see cref="v"/> is "ok".</summary>
public class InputPanelNumButton : Component, IChecksContent
{
    public string v = "";

    public override void OnTapReleased() => SendMessage(Object.Parent, "ButtonTapped", v);

    public void Check(ContentCheck check)
    {
        if (Object.Tap is null) check.Problem("InputPanelNumButton needs a tap area");
        check.Message(Object.Parent, "ButtonTapped", typeof(string));
    }
}

using Quartzveil.Engine;

namespace Quartzveil.Game;

/// <summary>Turns the dial it belongs to (the parent): its own object's name, "up" or "down", is the direction.</summary>
public class ButtonUpDown : Component, IChecksContent
{
    public override void OnTapReleased() => SendMessage(Object.Parent, "UpDownTapped", Object.Name);

    public void Check(ContentCheck check)
    {
        if (Object.Tap is null) check.Problem("ButtonUpDown needs a tap area");
        if (Object.Name is not ("up" or "down")) check.Problem($"a ButtonUpDown is named \"up\" or \"down\", not \"{Object.Name}\"");
        check.Message(Object.Parent, "UpDownTapped", typeof(string));
    }
}

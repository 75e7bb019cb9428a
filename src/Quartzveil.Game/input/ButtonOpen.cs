using Quartzveil.Engine;

namespace Quartzveil.Game;

/// <summary>A knob or tab on a panel that asks its panel (the parent) to open, on every tap.</summary>
public class ButtonOpen : Component, IChecksContent
{
    public override void OnTapReleased() => SendMessage(Object.Parent, "Open");

    public void Check(ContentCheck check)
    {
        if (Object.Tap is null) check.Problem("ButtonOpen needs a tap area");
        check.Message(Object.Parent, "Open", null);
    }
}

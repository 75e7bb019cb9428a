using Quartzveil.Engine;

namespace Quartzveil.Game;

/// <summary>
/// A socket of an item panel. Its images come from a shared <see cref="ButtonSprites"/> set indexed by item
/// number: image 0 is the empty socket, image k shows item k. It only reports taps; the panel fills and empties it.
/// </summary>
public class InputPanelItemButton : SpriteSetButton, IChecksContent
{
    public override void OnTapReleased() => SendMessage(Object.Parent, "ButtonTapped", no);

    public void Check(ContentCheck check)
    {
        if (Object.Tap is null) check.Problem("InputPanelItemButton needs a tap area");
        if (_sprites?.GetComponent<ButtonSprites>() is null) check.Problem("InputPanelItemButton._sprites must name an object carrying ButtonSprites");
    }
}

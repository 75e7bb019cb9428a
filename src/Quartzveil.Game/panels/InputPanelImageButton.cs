using System.Globalization;
using Quartzveil.Engine;

namespace Quartzveil.Game;

/// <summary>
/// A dial of an image lock: shows one image of the set on <see cref="_sprites"/>. It never turns itself; a tap
/// on it (as "up") or on its "up"/"down" children is reported to the panel, which turns it.
/// </summary>
public class InputPanelImageButton : SpriteSetButton, IChecksContent
{
    public virtual void SetNextPanel(string d) => Turn(d);

    public override void OnTapReleased() => UpDownTapped("up");

    public virtual void UpDownTapped(string d) =>
        SendMessage(Object.Parent, "ButtonTapped", no.ToString(CultureInfo.InvariantCulture) + "," + d);

    public void Check(ContentCheck check)
    {
        if (_sprites is null) check.Problem($"the dial {Object.Path} needs _sprites, an object with ButtonSprites");
        else if (_sprites.GetComponent<ButtonSprites>() is null) check.Problem($"the dial's _sprites {_sprites.Path} carries no ButtonSprites");
    }
}

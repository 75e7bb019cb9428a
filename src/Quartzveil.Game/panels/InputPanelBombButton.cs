using System.Globalization;
using Quartzveil.Engine;

namespace Quartzveil.Game;

/// <summary>
/// A dial of the bomb: one image of a shared <see cref="ButtonSprites"/> set at a time. It never turns itself:
/// a tap on it (as "up") or on its "up"/"down" children is reported to the panel, which turns it or not.
/// </summary>
public class InputPanelBombButton : SpriteSetButton, IChecksContent
{
    /// <summary>"up" one image on, "down" one back, both wrapping; any other text leaves the dial.</summary>
    public virtual void SetNextPanel(string d) => Turn(d);

    public override void OnTapReleased() => UpDownTapped("up");

    public virtual void UpDownTapped(string d) =>
        SendMessage(Object.Parent, "ButtonTapped", no.ToString(CultureInfo.InvariantCulture) + "," + d);

    public void Check(ContentCheck check)
    {
        if (_sprites?.GetComponent<ButtonSprites>() is null) check.Problem("InputPanelBombButton._sprites must name an object carrying ButtonSprites");
    }
}

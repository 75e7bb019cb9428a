using Quartzveil.Engine;

namespace Quartzveil.Game;

/// <summary>The magnifier: opens the enlarged view of the selected item.</summary>
public class MagOnClick : Component, IChecksContent
{
    public override void OnTapReleased() => ItemManager.ShowDetail();

    public void Check(ContentCheck check)
    {
        if (Object.Tap is null) check.Problem("MagOnClick needs a tap area");
    }
}

using Quartzveil.Engine;

namespace Quartzveil.Game;

/// <summary>The interstitial's close control; it does nothing until the count is over.</summary>
public sealed class HouseAdClose : Component
{
    public override void OnTapReleased() => Object.Parent?.GetComponent<HouseAdView>()?.Close();
}

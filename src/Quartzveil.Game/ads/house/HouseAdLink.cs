using Quartzveil.Engine;

namespace Quartzveil.Game;

/// <summary>A house ad's card: a click opens the game's page through the browser door.</summary>
public sealed class HouseAdLink : Component
{
    internal string Url { get; set; } = "";

    public override void OnTapReleased() => Runtime.OpenURL(Url);
}

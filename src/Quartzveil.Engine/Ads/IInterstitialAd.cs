namespace Quartzveil.Engine;

/// <summary>A full-screen advertisement: loaded, shown over the game, closed by the player.</summary>
public interface IInterstitialAd
{
    /// <summary>Raised after the player has closed the shown advertisement.</summary>
    event Action? Closed;

    void Load();

    bool IsLoaded { get; }

    void Show();

    void Destroy();
}

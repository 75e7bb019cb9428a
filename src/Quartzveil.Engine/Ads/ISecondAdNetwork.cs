namespace Quartzveil.Engine;

/// <summary>The second network's interstitial service; reloading after a show is its own business.</summary>
public interface ISecondAdNetwork
{
    void Load(string apiKey, string spotId);

    void Show();
}

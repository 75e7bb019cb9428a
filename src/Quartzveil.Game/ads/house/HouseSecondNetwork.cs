using Quartzveil.Engine;

namespace Quartzveil.Game;

/// <summary>The second network's interstitial service, also a house ad; it loads a fresh one after each close.</summary>
internal sealed class HouseSecondNetwork : ISecondAdNetwork
{
    private readonly HouseInterstitial ad;

    public HouseSecondNetwork(HouseInterstitial ad)
    {
        this.ad = ad;
        ad.Closed += ad.Load;
    }

    public void Load(string apiKey, string spotId) => ad.Load();

    public void Show() => ad.Show();
}

namespace Quartzveil.Engine;

/// <summary>The network of a run without ads: every request is taken and never filled, as a network with no stock would.</summary>
internal sealed class NoAdNetwork : IAdNetwork, IBannerAd, IInterstitialAd
{
    // Nothing is ever shown, so nothing is ever closed.
    public event Action? Closed
    {
        add { }
        remove { }
    }

    public bool IsLoaded => false;

    public IBannerAd CreateBanner(string unitId) => this;

    public IInterstitialAd CreateInterstitial(string unitId) => this;

    public void Load()
    {
    }

    public void Show()
    {
    }

    public void Destroy()
    {
    }
}

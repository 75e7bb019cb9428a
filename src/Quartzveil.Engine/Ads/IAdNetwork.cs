namespace Quartzveil.Engine;

/// <summary>The first advertising network: a banner at the bottom, and interstitials.</summary>
public interface IAdNetwork
{
    /// <summary>A banner of the full screen width at the bottom; it shows once its ad arrives and stays.</summary>
    IBannerAd CreateBanner(string unitId);

    IInterstitialAd CreateInterstitial(string unitId);
}

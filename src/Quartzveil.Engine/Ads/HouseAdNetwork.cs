namespace Quartzveil.Engine;

/// <summary>
/// The desktop's stand-in for an ad SDK: our own house ads, the maker's other games. Loads take simulated time
/// and can fail; what is shown is ordinary scene objects that live above every scene, so it draws, takes taps
/// and is tested like the rest of the game.
/// </summary>
public sealed class HouseAdNetwork(Runtime runtime, HouseAdOptions options) : IAdNetwork
{
    private readonly Random random = new(options.Seed);
    private int nextCard;

    public Runtime Runtime { get; } = runtime;

    public HouseAdOptions Options { get; } = options;

    public IBannerAd CreateBanner(string unitId) => new HouseBanner(this);

    public IInterstitialAd CreateInterstitial(string unitId) => new HouseInterstitial(this, HouseAdView.FirstName);

    /// <summary>The second network's service, or null when the options say it is absent.</summary>
    public ISecondAdNetwork? SecondNetwork() => Options.SecondNetwork ? new HouseSecondNetwork(new HouseInterstitial(this, HouseAdView.SecondName)) : null;

    /// <summary>Whether a load that starts now fails.</summary>
    internal bool LoadFails() => Options.Cards.Count == 0 || (Options.FailureRate > 0 && random.NextDouble() < Options.FailureRate);

    internal HouseAdCard NextCard() => Options.Cards[nextCard++ % Options.Cards.Count];
}

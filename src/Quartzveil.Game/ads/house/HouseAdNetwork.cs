using Quartzveil.Engine;

namespace Quartzveil.Game;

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

    /// <summary>The house ads as the content's settings.json describes them: what a run of the game is given.</summary>
    public static AdNetworks FromContent(Runtime runtime) =>
        With(HouseAdOptions.Read(Path.Combine(runtime.Scenes.ContentRoot, "settings.json"), runtime.Scenes.Settings))(runtime);

    /// <summary>House ads that behave as given, whatever the content says (tests pick their cards and times).</summary>
    public static Func<Runtime, AdNetworks> With(HouseAdOptions options) => runtime =>
    {
        var network = new HouseAdNetwork(runtime, options);
        return new AdNetworks(network, network.SecondNetwork());
    };

    public IBannerAd CreateBanner(string unitId) => new HouseBanner(this);

    public IInterstitialAd CreateInterstitial(string unitId) => new HouseInterstitial(this, HouseAdView.FirstName);

    /// <summary>The second network's service, or null when the options say it is absent.</summary>
    public ISecondAdNetwork? SecondNetwork() => Options.SecondNetwork ? new HouseSecondNetwork(new HouseInterstitial(this, HouseAdView.SecondName)) : null;

    /// <summary>Whether a load that starts now fails.</summary>
    internal bool LoadFails() => Options.Cards.Count == 0 || (Options.FailureRate > 0 && random.NextDouble() < Options.FailureRate);

    internal HouseAdCard NextCard() => Options.Cards[nextCard++ % Options.Cards.Count];
}

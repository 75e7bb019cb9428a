namespace Quartzveil.Engine;

/// <summary>The ad networks of one run: the first, and the second's interstitial service where there is one.</summary>
public sealed record AdNetworks(IAdNetwork First, ISecondAdNetwork? Second = null)
{
    /// <summary>A run that was given no ads: no banner ever arrives, no interstitial ever loads, no second network.</summary>
    public static AdNetworks None { get; } = new(new NoAdNetwork());
}

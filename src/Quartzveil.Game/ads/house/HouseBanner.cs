using Quartzveil.Engine;

namespace Quartzveil.Game;

/// <summary>The banner in the bottom band: once loaded, one card of the maker's games at a time.</summary>
internal sealed class HouseBanner(HouseAdNetwork network) : IBannerAd
{
    public const string ObjectName = "HouseAdBanner";

    public void Load()
    {
        var runtime = network.Runtime;
        if (runtime.Roots.Any(r => r.Name == ObjectName && !r.Destroyed)) return;
        var root = new SceneObject(ObjectName) { Order = HouseAdView.BannerOrder };
        var view = root.AddComponent(new HouseBannerView());
        view.Network = network;
        view.ReadyAt = runtime.Time + network.Options.LoadSeconds;
        view.Failed = network.LoadFails();
        runtime.AddRoot(root);
        runtime.KeepAcrossLoads(root);
        if (view.Failed) runtime.Log.Warning("House banner: no ad could be loaded.");
    }
}

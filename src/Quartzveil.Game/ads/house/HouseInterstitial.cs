/*
 * Load sets the ready time and makes the ad usable again, Show spends it and opens the view, and
 * closing that view raises Closed.
 */
using Quartzveil.Engine;

namespace Quartzveil.Game;

/// <summary>A full-screen house ad: ready some time after its load (or never, when the load fails), shown once.</summary>
internal sealed class HouseInterstitial(HouseAdNetwork network, string objectName) : IInterstitialAd
{
    /// <summary>
    /// Infinity keeps IsLoaded false until the first Load.
    /// </summary>
    private double readyAt = double.PositiveInfinity;
    private bool failed;
    private bool used;
    private SceneObject? view;

    public event Action? Closed;

    public bool IsLoaded => !used && !failed && network.Runtime.Time + 1e-9 >= readyAt;

    public void Load()
    {
        used = false;
        failed = network.LoadFails();
        readyAt = network.Runtime.Time + network.Options.LoadSeconds;
    }

    public void Show()
    {
        if (!IsLoaded) return;
        used = true;
        view = HouseAdView.Open(network, objectName, network.NextCard(), () =>
        {
            // Cleared before Closed is raised, because a handler may call Load straight away.
            view = null;
            Closed?.Invoke();
        });
    }

    public void Destroy()
    {
        // Destroying the view here bypasses its Close, so Closed is not raised.
        used = true;
        failed = true;
        if (view is { Destroyed: false } shown) network.Runtime.Destroy(shown);
        view = null;
    }
}

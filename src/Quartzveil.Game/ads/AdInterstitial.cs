using Quartzveil.Engine;

namespace Quartzveil.Game;

/// <summary>Writes a log line whenever the app comes back; nothing else.</summary>
public class AdInterstitial : Component
{
    public override void OnAppPaused(bool paused)
    {
        if (!paused) Runtime.Log.Info("AdInterstitial : OnResume");
    }
}

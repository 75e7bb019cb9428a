using Quartzveil.Engine;

namespace Quartzveil.Tests;

/// <summary>Stands in for the ad manager and writes down the requests the screens send it, in order.</summary>
public sealed class AdRequestRecorder : Component
{
    public List<string> Heard { get; } = [];

    public void SetEnableInterstital2() => Heard.Add("SetEnableInterstital2");

    public void SetDisableInterstital2() => Heard.Add("SetDisableInterstital2");

    public void ShowInterstitial() => Heard.Add("ShowInterstitial");
}

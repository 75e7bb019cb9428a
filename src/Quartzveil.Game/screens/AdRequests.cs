using Quartzveil.Engine;

namespace Quartzveil.Game;

/// <summary>How the screens reach the ad manager: by its object's name, with named messages.</summary>
internal static class AdRequests
{
    public const string ObjectName = "AdManager";

    public static SceneObject? Find(Runtime runtime) =>
        runtime.Roots.FirstOrDefault(r => r.Name == ObjectName && !r.Destroyed)
        ?? runtime.AllObjects().FirstOrDefault(o => o.Name == ObjectName);

    public static void Send(Component from, string message) => from.SendMessage(Find(from.Runtime), message);

    /// <summary>On the way back to the title: disarm the return-to-app ad first, then ask for the interstitial.</summary>
    public static void LeavingForTitle(Component from)
    {
        Send(from, "SetDisableInterstital2");
        Send(from, "ShowInterstitial");
    }
}

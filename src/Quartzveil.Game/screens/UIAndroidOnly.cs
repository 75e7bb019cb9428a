using Quartzveil.Engine;

namespace Quartzveil.Game;

/// <summary>Its object is shown on Android only.</summary>
public class UIAndroidOnly : Component
{
    public override void OnStart() => Object.SetActive(Runtime.System.Platform == RuntimePlatform.Android);
}

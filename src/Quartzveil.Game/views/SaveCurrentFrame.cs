using Quartzveil.Engine;

namespace Quartzveil.Game;

/// <summary>Records its view as the one to resume at, each time the view is shown.</summary>
public class SaveCurrentFrame : Component
{
    public override void OnActivated() => Runtime.Preferences.SetString("CurrentFrame", Object.Name);
}

using Quartzveil.Engine;
using Quartzveil.Game;

namespace Quartzveil.Tests;

/// <summary>A spot that changes one thing without a sound: it writes a key, or shows an object.</summary>
public sealed class QuietChange : Component
{
    public string key = "";
    public SceneObject? show;

    public override void OnTapReleased()
    {
        if (key.Length > 0) Settings.data[key] = 1;
        show?.SetActive(true);
    }
}

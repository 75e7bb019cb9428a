using Quartzveil.Engine;

namespace Quartzveil.Game;

/// <summary>The game's side of scenarios: the state store, the view tree and the inventory.</summary>
public sealed class GameHooks : IAutomationHooks
{
    public void Goto(Runtime runtime, string view)
    {
        var manager = runtime.AllObjects().Select(o => o.GetComponent<FrameManager>()).FirstOrDefault(m => m is not null)
            ?? throw new InvalidOperationException("this scene has no view tree");
        var target = manager.Views().FirstOrDefault(v => v.Name == view)
            ?? throw new InvalidOperationException($"no view is named {view}");
        foreach (var shown in manager.Views().Where(v => v.ActiveSelf).ToList()) shown.SetActive(false);
        target.SetActive(true);
    }

    public void SetKey(string key, int value)
    {
        Settings.data[key] = value;
        Settings.Save();
    }

    public int? GetKey(string key) => Settings.data.TryGetValue(key, out var v) ? v : null;

    public void Give(string item) => throw new InvalidOperationException("this scene has no inventory");

    public string GetSlot(int index) => throw new InvalidOperationException("this scene has no inventory");
}

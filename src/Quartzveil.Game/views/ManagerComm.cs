using Quartzveil.Engine;

namespace Quartzveil.Game;

/// <summary>Shows exactly one of its objects; the scene switches it by name (animation events).</summary>
public class ManagerComm : Component, ILeadsTo
{
    public SceneObject?[] frames = [];
    public int idx;

    public override void OnCreated() => ChangeFrame(0);

    public void ChangeFrame(int _idx)
    {
        if (_idx < 0 || _idx >= frames.Length)
        {
            Runtime.Log.Error($"ManagerComm on {Object.Path}: index {_idx} is outside its {frames.Length} frames.");
            return;
        }

        foreach (var f in frames) f?.SetActive(false);
        idx = _idx;
        frames[_idx]?.SetActive(true);
    }

    public IEnumerable<SceneObject> Destinations() => Leads.Of(frames);
}

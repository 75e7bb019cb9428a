using Quartzveil.Engine;

namespace Quartzveil.Tests;

/// <summary>On its first frame changes the tree under the frame's feet: shows an object, adds a component, takes one off.</summary>
public sealed class Rearranger : Component
{
    public SceneObject? show;
    public SceneObject? takeFrom;
    public string addLabel = "";
    private bool done;

    public override void OnFrame(float dt)
    {
        if (done) return;
        done = true;
        Recorder.Journal.Add("rearrange");
        show?.SetActive(true);
        if (takeFrom?.GetComponent<Recorder>() is { } taken) takeFrom.RemoveComponent(taken);
        Object.AddComponent(new Recorder { label = addLabel });
    }
}

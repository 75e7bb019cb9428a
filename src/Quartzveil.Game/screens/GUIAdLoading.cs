using System.Collections;
using Quartzveil.Engine;

namespace Quartzveil.Game;

/// <summary>The cover that hides the game while the return-to-app advertisement comes up.</summary>
public class GUIAdLoading : Component, IChecksContent
{
    public SceneObject? img;

    public override void OnStart() => Object.SetActive(false);

    public override void OnFrame(float dt)
    {
        if (img is not null) img.LocalRotation -= 1f;
    }

    /// <summary>Answers the named message: the cover goes one second later.</summary>
    public IEnumerator TimerStart()
    {
        yield return Wait.Seconds(1);
        Object.SetActive(false);
    }

    public void Check(ContentCheck check)
    {
        if (img is null) check.Problem("GUIAdLoading needs its spinning img");
    }
}

using System.Collections;
using Quartzveil.Engine;

namespace Quartzveil.Game;

/// <summary>The start-up scene's spinning gear; five seconds after it starts, the title follows.</summary>
public class RotationLoading : Component
{
    public override void OnStart() => StartRoutine(WaitLoading());

    // Per frame, not per second: it turns faster where frames come faster.
    public override void OnFrame(float dt) => Object.LocalRotation -= 1f;

    public IEnumerator WaitLoading()
    {
        yield return Wait.Seconds(5);
        Runtime.LoadScene("title");
    }
}

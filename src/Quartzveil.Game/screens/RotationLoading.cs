using System.Collections;
using Quartzveil.Engine;

namespace Quartzveil.Game;

/// <summary>
/// The start-up scene's spinning gear; five seconds after it starts, the title follows. On the desktop a click goes
/// on to the title at once: the five seconds are for a player who waits, not a wall in front of one who does not.
/// </summary>
public class RotationLoading : Component
{
    private bool leaving;

    public override void OnStart() => StartRoutine(WaitLoading());

    public override void OnFrame(float dt)
    {
        // Per frame, not per second: it turns faster where frames come faster.
        Object.LocalRotation -= 1f;
        if (!leaving && Runtime.System.Platform == RuntimePlatform.Desktop && Runtime.Input.Released) Leave();
    }

    public IEnumerator WaitLoading()
    {
        yield return Wait.Seconds(5);
        if (!leaving) Leave();
    }

    private void Leave()
    {
        leaving = true;
        Runtime.LoadScene("title");
    }
}

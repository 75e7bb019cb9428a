using Quartzveil.Engine;

namespace Quartzveil.Desktop;

/// <summary>Looks on at the played window's loop, frame by frame: what the bench uses to walk and time the game as it is played.</summary>
public interface IPlayWatcher
{
    /// <summary>Before a frame of the loop starts; what is done here counts as part of that frame.</summary>
    void BeforeFrame(Runtime runtime, GameWindow window);

    /// <summary>Once the frame has been played and shown.</summary>
    void AfterFrame(Runtime runtime, GameWindow window);
}

/*
 * Handle to one started clip; SoundSource stops the handle it holds before starting another.
 */
namespace Quartzveil.Engine;

public interface IPlayingSound
{
    bool IsPlaying { get; }

    void Stop();
}

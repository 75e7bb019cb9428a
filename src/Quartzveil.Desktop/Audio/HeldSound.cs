using Quartzveil.Engine;

namespace Quartzveil.Desktop;

/// <summary>A clip asked for before the audio device was open (see <see cref="HeldAudio"/>); it plays once the device is.</summary>
public sealed class HeldSound(string clip, bool loop, float volume) : IPlayingSound
{
    private IPlayingSound? real;
    private bool stopped;

    // Waiting to start counts as playing: nothing is done twice by a scene that asks before it plays again.
    public bool IsPlaying => real?.IsPlaying ?? !stopped;

    public void Stop()
    {
        stopped = true;
        real?.Stop();
    }

    internal void Start(IAudio device)
    {
        if (!stopped) real = device.Play(clip, loop, volume);
    }
}

namespace Quartzveil.Engine;

/// <summary>
/// Audio without a device: a clip "plays" for its length on the runtime's clock, so that
/// "is playing" answers as it would with sound. Clip lengths come from the WAV headers.
/// </summary>
public sealed class SimulatedAudio(Func<double> clock, Func<string, double?> clipLength) : IAudio
{
    public IPlayingSound Play(string clip, bool loop, float volume)
    {
        var length = clipLength(clip) ?? 0.5;
        return new Playing(clock, clock() + length, loop);
    }

    public void Update()
    {
    }

    private sealed class Playing(Func<double> clock, double end, bool loop) : IPlayingSound
    {
        private bool stopped;

        public bool IsPlaying => !stopped && (loop || clock() < end);

        public void Stop() => stopped = true;
    }
}

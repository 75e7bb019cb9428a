using Quartzveil.Engine;

namespace Quartzveil.Desktop;

/// <summary>What playing a clip that cannot be played gives back: nothing, already over.</summary>
public sealed class SilentSound : IPlayingSound
{
    public static readonly SilentSound Instance = new();

    public bool IsPlaying => false;

    public void Stop()
    {
    }
}

using Quartzveil.Engine;
using Raylib_cs;

namespace Quartzveil.Desktop;

/// <summary>
/// One play of a sound effect, on its own alias of the clip's sample data, so the same effect can overlap
/// itself (two taps in quick succession). The alias is given back once the play has ended.
/// </summary>
public sealed class PlayingEffect : IPlayingSound
{
    private Sound alias;
    private bool released;

    public PlayingEffect(Sound clip, float volume)
    {
        alias = Raylib.LoadSoundAlias(clip);
        Raylib.SetSoundVolume(alias, Math.Clamp(volume, 0f, 1f));
        Raylib.PlaySound(alias);
    }

    public bool IsPlaying => !released && Raylib.IsSoundPlaying(alias);

    public void Stop()
    {
        if (released) return;
        Raylib.StopSound(alias);
        Release();
    }

    /// <summary>Frees the alias once the sound is over; true when it has been freed.</summary>
    public bool ReleaseIfDone()
    {
        if (!released && !Raylib.IsSoundPlaying(alias)) Release();
        return released;
    }

    private void Release()
    {
        released = true;
        Raylib.UnloadSoundAlias(alias);
        alias = default;
    }
}

using Raylib_cs;

namespace Quartzveil.Desktop;

/// <summary>A looping clip's stream; <see cref="Generation"/> counts its plays so old handles know they are stale.</summary>
public sealed class MusicTrack(Music music)
{
    public Music Music { get; } = music;

    public int Generation { get; private set; }

    public int Restart(float volume)
    {
        Raylib.StopMusicStream(Music);
        Raylib.SetMusicVolume(Music, Math.Clamp(volume, 0f, 1f));
        Raylib.PlayMusicStream(Music);
        return ++Generation;
    }

    public void Feed()
    {
        if (Raylib.IsMusicStreamPlaying(Music)) Raylib.UpdateMusicStream(Music);
    }

    public void Stop()
    {
        Raylib.StopMusicStream(Music);
        Generation++;
    }
}

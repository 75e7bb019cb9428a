using System.Runtime.InteropServices;
using Raylib_cs;

namespace Quartzveil.Desktop;

/// <summary>
/// A looping clip's stream; <see cref="Generation"/> counts its plays so old handles know they are stale. The
/// stream reads the clip's file from <paramref name="data"/>, native memory that is the track's until it is unloaded.
/// </summary>
public sealed class MusicTrack(Music music, nint data)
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

    /// <summary>Ends the stream, then frees what it read from.</summary>
    public unsafe void Unload()
    {
        Raylib.UnloadMusicStream(Music);
        NativeMemory.Free((void*)data);
    }
}

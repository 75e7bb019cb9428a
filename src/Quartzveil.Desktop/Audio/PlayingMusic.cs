using Quartzveil.Engine;
using Raylib_cs;

namespace Quartzveil.Desktop;

/// <summary>
/// One play of a looping clip. A clip has one stream, so playing it again restarts that stream and the earlier
/// handle stops answering for it: stopping an old handle must not silence the new play.
/// </summary>
public sealed class PlayingMusic(MusicTrack track, int generation) : IPlayingSound
{
    public bool IsPlaying => track.Generation == generation && Raylib.IsMusicStreamPlaying(track.Music);

    public void Stop()
    {
        if (track.Generation == generation) track.Stop();
    }
}

namespace Quartzveil.Engine;

/// <summary>Plays clips by name. A backend without a device plays nothing and reports nothing playing.</summary>
public interface IAudio
{
    IPlayingSound Play(string clip, bool loop, float volume);

    /// <summary>Called once a frame so that streamed music can be fed.</summary>
    void Update();
}

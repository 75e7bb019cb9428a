namespace Quartzveil.Engine;

/// <summary>
/// The one sound source an object may carry. It names a clip of the content's sound folder;
/// playing goes through the runtime's audio backend, which may be silent. A source is heard only while its
/// object is active in the tree: it does not start on a hidden object, and hiding the object (or anything
/// above it) stops it. Showing the object again does not start it again; "play on start" is for the scene's start.
/// </summary>
public sealed class SoundSource
{
    private IPlayingSound? playing;

    internal SoundSource(SceneObject owner, string clip)
    {
        Owner = owner;
        Clip = clip;
    }

    public SceneObject Owner { get; }
    public string Clip { get; set; }
    public bool Loop { get; set; }
    public float Volume { get; set; } = 1f;
    public bool PlayOnStart { get; set; }

    public bool IsPlaying => playing is { IsPlaying: true };

    /// <summary>Starts the clip from its beginning, cutting off a previous play of this source.</summary>
    public void Play()
    {
        var runtime = Owner.Runtime;
        if (runtime is null) return;
        if (!Owner.ActiveInHierarchy)
        {
            // Content that plays a sound carried by the view it has just hidden would be silent on every
            // platform: the source belongs under the sound manager.
            runtime.Log.Warning($"The sound source {Owner.Path} is not played: its object is inactive.");
            return;
        }

        playing?.Stop();
        playing = runtime.Audio.Play(Clip, Loop, Volume);
        runtime.NoteSoundStarted(this);
    }

    public void Stop()
    {
        playing?.Stop();
        playing = null;
    }
}

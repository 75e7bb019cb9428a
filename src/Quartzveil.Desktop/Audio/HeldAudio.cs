using Quartzveil.Engine;

namespace Quartzveil.Desktop;

/// <summary>
/// The audio of a runtime booted off the main thread. Raylib (its audio too) is called from the main thread
/// only, and the device is opened there once the window is up; until then what the scenes start is only noted,
/// and <see cref="Attach"/> plays it, in order, on the main thread before the first frame steps. From then on
/// every call goes straight through.
/// </summary>
public sealed class HeldAudio : IAudio
{
    private readonly List<HeldSound> held = [];
    private IAudio? device;

    public IPlayingSound Play(string clip, bool loop, float volume)
    {
        if (device is not null) return device.Play(clip, loop, volume);
        var sound = new HeldSound(clip, loop, volume);
        held.Add(sound);
        return sound;
    }

    public void Update() => device?.Update();

    /// <summary>
    /// On the main thread, after the start thread has handed the runtime over: the device, or without one what a
    /// runtime without audio would have had (the simulated clips that only keep time).
    /// </summary>
    public void Attach(IAudio real)
    {
        device = real;
        foreach (var sound in held) sound.Start(device);
        held.Clear();
    }
}

using System.Runtime.InteropServices;
using Quartzveil.Engine;
using Raylib_cs;

namespace Quartzveil.Desktop;

/// <summary>
/// Sound through Raylib's audio device. Clips come from the content's sounds folder when first played and stay
/// loaded: looping clips (music) as streams fed every frame, the rest as sample data played on aliases.
/// A clip that is missing or does not decode is warned about once and plays nothing.
/// </summary>
public sealed class RaylibAudio : IAudio, IDisposable
{
    public const string NoDeviceWarning = "No audio device was found; the game runs muted.";

    private readonly Func<string, string> soundPath;
    private readonly Log log;
    private readonly Dictionary<string, Sound?> effects = new(StringComparer.Ordinal);
    private readonly Dictionary<string, MusicTrack?> tracks = new(StringComparer.Ordinal);
    private readonly List<PlayingEffect> playing = [];
    private readonly HashSet<string> warned = new(StringComparer.Ordinal);

    private RaylibAudio(Func<string, string> soundPath, Log log)
    {
        this.soundPath = soundPath;
        this.log = log;
    }

    /// <summary>Opens the audio device; null (after one warning) when there is none, so the engine simulates sound.</summary>
    public static RaylibAudio? Open(Func<string, string> soundPath, Log log)
    {
        // Raylib, and ALSA beneath it, would warn about a missing device in their own words too; one warning,
        // ours, is enough.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        using (AlsaErrorHandler.Quiet()) Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (Raylib.IsAudioDeviceReady()) return new RaylibAudio(soundPath, log);
        log.Warning(NoDeviceWarning);
        return null;
    }

    public IPlayingSound Play(string clip, bool loop, float volume)
    {
        if (loop)
        {
            if (Track(clip) is not { } track) return SilentSound.Instance;
            return new PlayingMusic(track, track.Restart(volume));
        }

        if (Effect(clip) is not { } sound) return SilentSound.Instance;
        var effect = new PlayingEffect(sound, volume);
        playing.Add(effect);
        return effect;
    }

    public void Update()
    {
        foreach (var track in tracks.Values) track?.Feed();
        playing.RemoveAll(p => p.ReleaseIfDone());
    }

    /// <summary>Silences everything: the game is restarting in the same window.</summary>
    public void StopAll()
    {
        foreach (var p in playing) p.Stop();
        playing.Clear();
        foreach (var track in tracks.Values) track?.Stop();
    }

    public void Dispose()
    {
        StopAll();
        foreach (var track in tracks.Values) track?.Unload();
        foreach (var sound in effects.Values)
        {
            if (sound is { } s) Raylib.UnloadSound(s);
        }

        tracks.Clear();
        effects.Clear();
        Raylib.CloseAudioDevice();
    }

    // Raylib gets the clip's bytes, never its path: its own open would wait on a pipe in the clip's place for ever.
    private unsafe Sound? Effect(string clip)
    {
        if (effects.TryGetValue(clip, out var known)) return known;
        Sound? loaded = null;
        if (Read(clip, FileLimits.Sound) is { } bytes)
        {
            Wave wave;
            fixed (byte* type = WavType)
            fixed (byte* data = bytes)
            {
                wave = Raylib.LoadWaveFromMemory((sbyte*)type, data, bytes.Length);
            }

            if (Raylib.IsWaveValid(wave))
            {
                var sound = Raylib.LoadSoundFromWave(wave);
                if (Raylib.IsSoundValid(sound)) loaded = sound;
            }

            Raylib.UnloadWave(wave);
            if (loaded is null) Undecodable(clip);
        }

        effects[clip] = loaded;
        return loaded;
    }

    private unsafe MusicTrack? Track(string clip)
    {
        if (tracks.TryGetValue(clip, out var known)) return known;
        MusicTrack? loaded = null;
        if (Read(clip, FileLimits.Music) is { } bytes)
        {
            // A stream decodes as it plays, from the very bytes it was given: they live in memory of their own,
            // where the collector cannot move them, until the track is unloaded.
            var data = (byte*)NativeMemory.Alloc((nuint)bytes.Length);
            bytes.CopyTo(new Span<byte>(data, bytes.Length));
            Music music;
            fixed (byte* type = WavType) music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, data, bytes.Length);
            if (Raylib.IsMusicValid(music))
            {
                music.Looping = true;
                loaded = new MusicTrack(music, (nint)data);
            }
            else
            {
                NativeMemory.Free(data);
                Undecodable(clip);
            }
        }

        tracks[clip] = loaded;
        return loaded;
    }

    private static ReadOnlySpan<byte> WavType => ".wav\0"u8;

    private byte[]? Read(string clip, long limit)
    {
        var path = soundPath(clip);
        try
        {
            return SafeFile.ReadAllBytes(path, limit);
        }
        catch (FileNotFoundException)
        {
            if (warned.Add(clip)) log.Warning($"The sound clip '{clip}' is missing ({path}); it plays nothing.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (warned.Add(clip)) log.Warning($"The sound clip '{clip}' cannot be read ({e.Message}); it plays nothing.");
        }

        return null;
    }

    private void Undecodable(string clip)
    {
        if (warned.Add(clip)) log.Warning($"The sound clip '{clip}' ({soundPath(clip)}) could not be decoded; it plays nothing.");
    }
}

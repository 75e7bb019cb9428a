using Quartzveil.Engine;

namespace Quartzveil.Game;

/// <summary>
/// Plays the scene's named sounds (its children, one sound source each) and controls the music, the child "BGM".
/// Each scene has its own; the static names refer to the one created last in the current run.
/// </summary>
public class SoundManager : Component
{
    public static SceneObject? obj { get => GameState.Current.Sounds; set => GameState.Current.Sounds = value; }
    public static SceneObject? bgm { get => GameState.Current.Music; set => GameState.Current.Music = value; }

    public override void OnCreated()
    {
        var state = GameState.Of(Runtime);
        state.Sounds = Object;
        state.Music = Object.Child("BGM");
    }

    public static void PlaySound(string mySound) => Named(mySound)?.Play();

    public static void StopSound(string mySound) => Named(mySound)?.Stop();

    /// <summary>Plays a source of the scene; an empty source plays nothing.</summary>
    public static void PlaySound(SoundSource? s) => s?.Play();

    public static void PlayBGM()
    {
        if (bgm?.Sound is { IsPlaying: false } music) music.Play();
    }

    public static void StopBGM() => bgm?.Sound?.Stop();

    /// <summary>Reports a named sound that the scene's sound manager lacks (for components that play one).</summary>
    public static void CheckNamed(ContentCheck check, IEnumerable<SceneObject> sceneRoots, string name)
    {
        var managers = sceneRoots.SelectMany(r => r.SelfAndDescendants()).Where(o => o.GetComponent<SoundManager>() is not null).ToList();
        if (managers.Count == 0) check.Problem($"the scene plays the named sound \"{name}\" but has no SoundManager");
        else if (managers.All(m => m.Child(name)?.Sound is null)) check.Problem($"the SoundManager has no sound named \"{name}\"");
    }

    private static SoundSource? Named(string name)
    {
        var source = obj?.Child(name)?.Sound;
        if (source is null) Runtime.Current?.Log.Warning($"SoundManager : no sound named {name}.");
        return source;
    }
}

/*
 * Checks that SoundManager starts music once and looks up named sounds in the newest scene. Its
 * static obj and bgm point at the current scene's objects, and Runtime.SoundsStarted records what
 * really began playing.
 */
using Quartzveil.Game;

namespace Quartzveil.Tests;

public class SoundManagerTests
{
    /// <summary>
    /// With two dollar signs only doubled braces insert a value, so the YAML's single braces stay
    /// literal. Scene("a") needs the clips a and aGet.
    /// </summary>
    private static string Scene(string music) => $$"""
        objects:
          - name: SoundManager
            components: [SoundManager]
            children:
              - { name: Get, sound: {{music}}Get }
              - { name: BGM, sound: { clip: {{music}}, loop: true } }
        """;

    [Fact]
    public void Music_that_already_plays_is_not_started_again()
    {
        using var world = new TestWorld(Scene("bgm"), clips: ["bgm", "bgmGet"]);
        SoundManager.PlayBGM();
        SoundManager.PlayBGM();
        // The clip loops, so it should still be playing after five seconds and the third call must
        // add no start.
        world.Wait(5);
        SoundManager.PlayBGM();

        Assert.Equal(["BGM"], world.Runtime.SoundsStarted);
        Assert.True(SoundManager.bgm!.Sound!.IsPlaying);
        SoundManager.StopBGM();
        Assert.False(SoundManager.bgm.Sound.IsPlaying);
    }

    [Fact]
    public void Named_sounds_come_from_the_sound_manager_of_the_scene_loaded_last()
    {
        using var world = new TestWorld(Scene("a"), clips: ["a", "aGet", "b", "bGet"], otherScenes: new() { ["next"] = Scene("b") });
        world.Runtime.LoadScene("next");
        world.Frames(1);

        SoundManager.PlaySound("Get");
        SoundManager.PlaySound((Quartzveil.Engine.SoundSource?)null);

        Assert.Equal("bGet", SoundManager.obj!.Child("Get")!.Sound!.Clip);
        // One start for two calls: the null source is ignored, without a warning or an error.
        Assert.Single(world.Runtime.SoundsStarted);
        Assert.DoesNotContain(world.Log.Entries, e => e.Level != Quartzveil.Engine.LogLevel.Log);
    }
}

using Quartzveil.Desktop;

namespace Quartzveil.Tests;

/// <summary>The window's sound device, on whatever machine the tests run (CI machines have no sound card).</summary>
[Collection(WindowCollection.Name)]
public sealed class AudioDeviceTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("qv-audio-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [WindowFact]
    public void A_missing_sound_card_is_told_once_in_the_game_s_words_and_the_sound_library_stays_quiet()
    {
        var script = Path.Combine(dir, "look.txt");
        File.WriteAllText(script, "frames 5\n");
        using var game = GameProcess.Start("--data-dir", Path.Combine(dir, "data"), "--lang", "en", "--scene", "main", "--script", script);

        // Waiting first also drains both redirected streams, so the checks below see everything; a
        // timeout gives null and fails here.
        Assert.Equal(0, game.WaitForExit(TimeSpan.FromMinutes(2)));
        Assert.DoesNotContain("ALSA lib", game.Errors);
        var warnings = game.Output.Split('\n').Count(line => line.Contains(RaylibAudio.NoDeviceWarning, StringComparison.Ordinal));
        // None is right too: a machine with a sound card has nothing to warn about.
        Assert.True(warnings <= 1, game.Output);
    }

    /// <summary>
    /// Raylib opened clips by their path, and a named pipe in a clip's place (an effect, or the music) held the
    /// window's thread for ever. Clips reach it as bytes now. ALSA's null device stands in for a sound card, so the
    /// clips are really loaded.
    /// </summary>
    [WindowFact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_clip_that_is_a_named_pipe_plays_nothing_and_holds_nothing_up()
    {
        var content = Path.Combine(dir, "content");
        CopyFolder(Repo.Content, content);
        foreach (var clip in new[] { "bgm-main", "Get" })
        {
            var path = Path.Combine(content, "sounds", clip + ".wav");
            File.Delete(path);
            System.Diagnostics.Process.Start("mkfifo", path).WaitForExit();
        }

        var home = Directory.CreateDirectory(Path.Combine(dir, "home")).FullName;
        File.WriteAllText(Path.Combine(home, ".asoundrc"), "pcm.!default { type null }\n");
        var script = Path.Combine(dir, "take.txt");
        File.WriteAllText(script, "goto DustboxOpen\ntap Views/north/DustboxOpen/KeyTanaDoor1\nframes 10\n");
        using var game = GameProcess.Start(new Dictionary<string, string> { ["HOME"] = home },
            "--data-dir", Path.Combine(dir, "data"), "--content", content, "--lang", "en", "--scene", "main", "--script", script);

        Assert.True(game.WaitForExit(TimeSpan.FromMinutes(1)) == 0, game.Output + game.Errors);
        Assert.DoesNotContain(RaylibAudio.NoDeviceWarning, game.Output);
        Assert.Contains("The sound clip 'bgm-main' cannot be read (", game.Output);
        Assert.Contains("The sound clip 'Get' cannot be read (", game.Output);
        Assert.Contains("Get.wav is a named pipe, not a regular file", game.Output);
    }

    private static void CopyFolder(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}

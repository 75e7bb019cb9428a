/*
 * Plays a few scripted frames in the real game on a fresh data folder, then judges its sound
 * start-up by exit code and output.
 */
using Quartzveil.Desktop;

namespace Quartzveil.Tests;

/// <summary>The window's sound device, on whatever machine the tests run (CI machines have no sound card).</summary>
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
}

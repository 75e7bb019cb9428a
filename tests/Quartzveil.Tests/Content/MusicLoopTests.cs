using Quartzveil.Engine;
using Quartzveil.Game;

namespace Quartzveil.Tests;

/// <summary>
/// The background music repeats for as long as a scene is open, so the end of each file must run straight on into
/// its start: a step there clicks, and a note cut off while it decays clicks too, even where it crosses zero.
/// </summary>
public class MusicLoopTests
{
    [Theory]
    [InlineData("title", "bgm-title")]
    [InlineData("main", "bgm-main")]
    [InlineData("ed", "bgm-ed")]
    public void Each_scene_loops_its_music_and_the_file_joins_its_end_to_its_start_without_a_click(string scene, string clip)
    {
        var roots = new SceneLibrary(Repo.Content, GameLaunch.Registry).Build(scene);
        var bgm = roots.Single(r => r.Name == "SoundManager").Child("BGM")!.Sound!;
        Assert.Equal(clip, bgm.Clip);
        Assert.True(bgm.Loop);

        Assert.Empty(JoinFaults(ReadMono16(Path.Combine(Repo.Content, "sounds", clip + ".wav"))));
    }

    // What the check must catch: a tone stopped mid-cycle (a step), one stopped where it crosses zero but going the
    // wrong way (a kink), and a loop that sits off the centre line; a tone of whole cycles joins cleanly.
    [Theory]
    [InlineData(100.0, 0, "")]
    [InlineData(100.25, 0, "step")]
    [InlineData(100.5, 0, "kink")]
    [InlineData(100.0, 4000, "off centre")]
    public void The_join_check_tells_a_clean_loop_from_a_clicking_one(double cycles, int offset, string fault)
    {
        const int length = 22050;
        var samples = Enumerable.Range(0, length)
            .Select(i => (short)(offset + 8000 * Math.Sin(2 * Math.PI * cycles * i / length))).ToArray();

        var faults = JoinFaults(samples);
        if (fault.Length == 0) Assert.Empty(faults);
        else Assert.Contains(faults, f => f.StartsWith(fault, StringComparison.Ordinal));
    }

    /// <summary>
    /// Compares the join with the music on either side of it: the step from the last sample to the first, and the
    /// change of slope there, may be no larger than the largest found within 10 ms of it (at 22 050 samples a
    /// second); and the loop must sit on the centre line. Near the join, not across the whole piece: a loud bar
    /// elsewhere would hide a click at a quiet join.
    /// </summary>
    private static List<string> JoinFaults(short[] s)
    {
        const int window = 220;
        var n = s.Length;
        // The join lies between around[window - 1] (the last sample) and around[window] (the first).
        var around = s[^window..].Concat(s[..window]).Select(v => (int)v).ToArray();
        int maxStep = 0, maxBend = 0;
        for (var i = 1; i < around.Length; i++)
        {
            if (i != window) maxStep = Math.Max(maxStep, Math.Abs(around[i] - around[i - 1]));
            if (i > 1 && i != window && i != window + 1) maxBend = Math.Max(maxBend, Math.Abs(around[i] - 2 * around[i - 1] + around[i - 2]));
        }

        var faults = new List<string>();
        var step = Math.Abs(around[window] - around[window - 1]);
        if (step > maxStep) faults.Add($"step of {step} across the join, {maxStep} at most beside it");
        var bend = Math.Max(
            Math.Abs(around[window] - 2 * around[window - 1] + around[window - 2]),
            Math.Abs(around[window + 1] - 2 * around[window] + around[window - 1]));
        if (bend > maxBend) faults.Add($"kink of {bend} across the join, {maxBend} at most beside it");
        var mean = s.Average(v => (double)v);
        if (Math.Abs(mean) > 0.005 * short.MaxValue) faults.Add($"off centre by {mean:F0} on average");
        return faults;
    }

    private static short[] ReadMono16(string path)
    {
        using var stream = File.OpenRead(path);
        var header = WavHeader.Read(stream) ?? throw new InvalidDataException(path + " is no WAV file with a data chunk");
        Assert.Equal((1, 16), (header.Format, header.Bits));
        var bytes = new byte[header.DataSize];
        stream.ReadExactly(bytes);
        var samples = new short[bytes.Length / 2];
        Buffer.BlockCopy(bytes, 0, samples, 0, samples.Length * 2);
        return samples;
    }
}

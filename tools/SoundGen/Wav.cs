/*
 * Writes a 44-byte header and then the samples in one forward pass, so the sizes are computed from
 * the sample count beforehand.
 */
namespace Quartzveil.SoundGen;

/// <summary>16-bit PCM mono WAV at <see cref="Synth.Rate"/>: the plainest format any audio backend reads.</summary>
internal static class Wav
{
    public static void Write(string path, double[] samples)
    {
        const short channels = 1;
        const short bits = 16;
        const short blockAlign = channels * bits / 8;
        int dataBytes = samples.Length * blockAlign;

        using var stream = File.Create(path);
        using var w = new BinaryWriter(stream);
        w.Write("RIFF"u8);
        // Bytes after this field: 4 for WAVE, 24 for the fmt chunk, 8 for the data chunk's header,
        // then the samples.
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1); // PCM
        w.Write(channels);
        w.Write(Synth.Rate);
        w.Write(Synth.Rate * blockAlign);
        w.Write(blockAlign);
        w.Write(bits);
        w.Write("data"u8);
        w.Write(dataBytes);
        foreach (double s in samples)
        {
            // Clamping keeps louder samples from overflowing the cast; -1 becomes -32767, not
            // -32768.
            w.Write((short)Math.Round(Math.Clamp(s, -1, 1) * short.MaxValue));
        }
    }
}

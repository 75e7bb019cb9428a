/*
 * Builds tiny one-channel WAV files byte by byte, writes each to a temporary file and checks what
 * WavLevel.Read makes of it. xUnit creates a new instance for each case, so every case has its own
 * file, which Dispose deletes.
 */
using Quartzveil.Desktop;

namespace Quartzveil.Tests;

/// <summary>The silence check decodes every sample format a WAV may hold to the same scale.</summary>
public sealed class WavLevelTests : IDisposable
{
    private readonly string file = Path.GetTempFileName();

    public void Dispose() => File.Delete(file);

    /// <summary>Format tag, bits, and one sample at -half scale as written: the peak comes out 0.5 whatever the format.</summary>
    public static TheoryData<int, int, byte[]> HalfScale => new()
    {
        { 1, 8, [64] },
        { 1, 16, BitConverter.GetBytes((short)-16384) },
        { 1, 24, [0x00, 0x00, 0xC0] },
        { 1, 32, BitConverter.GetBytes(-1 << 30) },
        { 3, 32, BitConverter.GetBytes(-0.5f) },
        { 3, 64, BitConverter.GetBytes(-0.5) },
        { 0xFFFE, 16, BitConverter.GetBytes((short)-16384) },
    };

    [Theory]
    [MemberData(nameof(HalfScale))]
    public void A_sample_at_half_scale_reads_as_a_peak_of_one_half(int format, int bits, byte[] loud)
    {
        // Zero bytes are silence in the signed and float formats, but 8-bit samples are unsigned
        // around 128. That is also why 64 is the half-scale sample there: (64 - 128) / 128 = -0.5.
        var quiet = new byte[loud.Length];
        if (bits == 8) quiet[0] = 128;
        File.WriteAllBytes(file, Wav(format, bits, [.. quiet, .. loud, .. quiet]));

        var level = WavLevel.Read(file);

        Assert.NotNull(level);
        // Three samples, quiet, loud, quiet, come back only if the reader steps by the right
        // sample width.
        Assert.Equal(3, level.Value.Samples);
        Assert.Equal(0.5f, level.Value.Peak, 0.001f);
        Assert.False(level.Value.IsSilent);
    }

    [Fact]
    public void A_format_it_cannot_decode_is_unreadable_not_silent()
    {
        File.WriteAllBytes(file, Wav(2, 4, [0x12, 0x34]));

        Assert.Null(WavLevel.Read(file));
    }

    private static byte[] Wav(int format, int bits, byte[] data)
    {
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        var extensible = format == 0xFFFE;
        w.Write("RIFF"u8);
        w.Write(0);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        // The extensible chunk is the 16 basic bytes, a 2-byte extension size and the 22 bytes it
        // announces: 2 + 4 + 2 + 14.
        w.Write(extensible ? 40 : 16);
        w.Write((short)format);
        w.Write((short)1);
        w.Write(22050);
        w.Write(22050 * bits / 8);
        w.Write((short)(bits / 8));
        w.Write((short)bits);
        if (extensible)
        {
            w.Write((short)22);
            w.Write((short)bits);
            w.Write(0);
            w.Write((short)1); // PCM, the first two bytes of the sub-format
            w.Write(new byte[14]);
        }

        w.Write("data"u8);
        w.Write(data.Length);
        w.Write(data);
        w.Flush();
        return stream.ToArray();
    }
}

using Quartzveil.Engine;

namespace Quartzveil.Desktop;

/// <param name="Samples">Sample frames in the data chunk.</param>
/// <param name="Peak">The loudest sample of any channel, as a fraction of full scale (0 to 1).</param>
public readonly record struct WavLevel(long Samples, float Peak)
{
    /// <summary>
    /// Below this peak (-40 dBFS) a clip is taken for silent: under the music and the room's other sounds nobody
    /// hears it, so it is a clip rendered empty or cut from the wrong place.
    /// </summary>
    public const float SilentPeak = 0.01f;

    public bool IsSilent => Samples == 0 || Peak < SilentPeak;

    /// <summary>
    /// Decodes a WAV file's samples (PCM of 8, 16, 24 or 32 bits, or 32- or 64-bit float, plain or extensible) for
    /// their peak; null when it is not such a file, or not a regular file of at most <see cref="FileLimits.Music"/> bytes.
    /// </summary>
    public static WavLevel? Read(string path) => Read(path, out _);

    /// <param name="problem">Why it is not read, when that is more than "not a WAV file" (a pipe, too big).</param>
    public static WavLevel? Read(string path, out string? problem)
    {
        problem = null;
        try
        {
            using var stream = SafeFile.OpenRead(path, FileLimits.Music);
            if (WavHeader.Read(stream) is not { Channels: > 0 } header) return null;
            if ((header.Format, header.Bits) is not ((1, 8) or (1, 16) or (1, 24) or (1, 32) or (3, 32) or (3, 64))) return null;
            // A data chunk that claims more than the file holds is decoded as far as it goes, a block at a time:
            // what the header claims is never allocated.
            var frameBytes = header.Bits / 8 * header.Channels;
            var buffer = new byte[Math.Max(1, BlockBytes / frameBytes) * frameBytes];
            var left = Math.Min(header.DataSize, stream.Length - header.DataStart);
            long frames = 0;
            double peak = 0;
            while (left >= frameBytes)
            {
                var want = (int)Math.Min(buffer.Length, left - left % frameBytes);
                var got = stream.ReadAtLeast(buffer.AsSpan(0, want), want, throwOnEndOfStream: false);
                var whole = got - got % frameBytes;
                if (whole == 0) break;
                peak = Math.Max(peak, PeakOf(buffer.AsSpan(0, whole), header.Format, header.Bits));
                frames += whole / frameBytes;
                left -= got;
                if (got < want) break;
            }

            return new WavLevel(frames, (float)Math.Min(1.0, peak));
        }
        catch (FileRefusedException e)
        {
            problem = e.Message;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private const int BlockBytes = 64 * 1024;

    private static double PeakOf(ReadOnlySpan<byte> data, int format, int bits)
    {
        var width = bits / 8;
        var count = data.Length / width;
        double peak = 0;
        for (var i = 0; i < count; i++)
        {
            var s = data.Slice(i * width, width);
            var v = Math.Abs(bits switch
            {
                8 => (s[0] - 128) / 128.0,
                16 => BitConverter.ToInt16(s) / 32768.0,
                24 => ((s[0] | (s[1] << 8) | (s[2] << 16)) << 8 >> 8) / 8388608.0,
                32 when format == 1 => BitConverter.ToInt32(s) / 2147483648.0,
                32 => BitConverter.ToSingle(s),
                _ => BitConverter.ToDouble(s),
            });
            // A float sample that is not a number plays as nothing; it does not make the clip loud.
            if (v > peak && double.IsFinite(v)) peak = v;
        }

        return peak;
    }
}

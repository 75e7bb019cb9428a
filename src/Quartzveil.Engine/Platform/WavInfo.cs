namespace Quartzveil.Engine;

/// <summary>Reads the length of a PCM WAV file from its header, without decoding it.</summary>
public static class WavInfo
{
    public static double? LengthSeconds(string path)
    {
        try
        {
            using var stream = File.OpenRead(path);
            return WavHeader.Read(stream) is { ByteRate: > 0 } header ? (double)header.DataSize / header.ByteRate : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}

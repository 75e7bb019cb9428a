namespace Quartzveil.Engine;

/// <summary>Reads the length of a PCM WAV file from its header, without decoding it.</summary>
public static class WavInfo
{
    public static double? LengthSeconds(string path)
    {
        try
        {
            // Only the header is read, but a clip the game would refuse to play has no length either.
            using var stream = SafeFile.OpenRead(path, FileLimits.Music);
            return WavHeader.Read(stream) is { ByteRate: > 0 } header ? (double)header.DataSize / header.ByteRate : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}

namespace Quartzveil.Engine;

/// <summary>
/// What a WAV file's chunks say before its samples: the format (the sub-format of an extensible file), the layout
/// of a sample frame, and where the data chunk starts and how long it says it is.
/// </summary>
public readonly record struct WavHeader(int Format, int Channels, int ByteRate, int Bits, long DataStart, long DataSize)
{
    /// <summary>
    /// Walks the chunks up to the data chunk, reading nothing of the samples; null when it is no RIFF WAVE file or
    /// has no data chunk. The stream is left at the start of the data.
    /// </summary>
    public static WavHeader? Read(Stream stream)
    {
        using var reader = new BinaryReader(stream, System.Text.Encoding.ASCII, leaveOpen: true);
        if (stream.Length < 12 || new string(reader.ReadChars(4)) != "RIFF") return null;
        reader.ReadInt32();
        if (new string(reader.ReadChars(4)) != "WAVE") return null;
        int format = 0, channels = 0, byteRate = 0, bits = 0;
        while (stream.Position + 8 <= stream.Length)
        {
            var id = new string(reader.ReadChars(4));
            var size = reader.ReadUInt32();
            var start = stream.Position;
            if (id == "data") return new WavHeader(format, channels, byteRate, bits, start, size);
            if (id == "fmt " && size >= 16 && start + 16 <= stream.Length)
            {
                format = reader.ReadUInt16();
                channels = reader.ReadUInt16();
                reader.ReadInt32();
                byteRate = reader.ReadInt32();
                reader.ReadUInt16();
                bits = reader.ReadUInt16();
                // WAVE_FORMAT_EXTENSIBLE: the real format is the first two bytes of the sub-format GUID.
                if (format == 0xFFFE && size >= 26 && start + 26 <= stream.Length)
                {
                    reader.ReadBytes(8);
                    format = reader.ReadUInt16();
                }
            }

            stream.Position = Math.Min(stream.Length, start + size + (size & 1));
        }

        return null;
    }
}

using System.Buffers;
using System.Buffers.Binary;
using System.IO.Hashing;
using Quartzveil.Engine;

namespace Quartzveil.Desktop;

/// <summary>
/// Rasterised sprites kept on disk from one start to the next, by the SVG file's bytes and the size drawn, so a
/// start at a size it has seen before reads its first view's pixels instead of drawing them. Each entry is a
/// file of its own: a header (magic, format, width, height, the key, the pixels' length and checksum) and the
/// pixels. Anything that does not verify, torn, cut short, another size's or another program's, is ignored
/// and written again; the folder is kept under its byte bound, the entries written longest ago going first.
/// </summary>
public sealed class RasterDiskCache
{
    /// <summary>Some sixty full-size pictures of the current window; a play of the room needs fewer.</summary>
    public const long DefaultBound = 256L * 1024 * 1024;

    private const int HeaderLength = 8 + 4 + 4 + 4 + 16 + 8 + 16;
    private const int Format = 1;
    private static readonly byte[] Magic = "QVRASTER"u8.ToArray();

    private readonly string folder;
    private readonly long bound;
    private readonly object gate = new();
    private long? used;

    /// <param name="folder">A folder of the game's alone (<see cref="UserCache"/>); made when missing.</param>
    public RasterDiskCache(string folder, long bound = DefaultBound)
    {
        this.folder = folder;
        this.bound = bound;
    }

    /// <summary>Set by a player's start; null (the tests, the scenarios) draws every picture afresh.</summary>
    public static RasterDiskCache? Shared { get; set; }

    /// <summary>The cache in the user's cache folder, or null when there is none to be had.</summary>
    public static RasterDiskCache? InUserCache() => UserCache.Folder() is { } root && UserCache.Usable(Path.Combine(root, "rasters")) is { } own ? new RasterDiskCache(own) : null;

    /// <summary>The key of a sprite file at a size; null when the file cannot be read (drawing it tells why).</summary>
    public byte[]? KeyFor(string file, int width, int height)
    {
        try
        {
            return KeyOf(SafeFile.ReadAllBytes(file, FileLimits.Sprite), width, height);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>The sprite file's bytes with the size, the font and the build that draw them: what an entry stands for.</summary>
    public static byte[] KeyOf(byte[] svg, int width, int height)
    {
        var hash = new XxHash128();
        hash.Append(BitConverter.GetBytes(Format));
        hash.Append(typeof(RasterDiskCache).Assembly.ManifestModule.ModuleVersionId.ToByteArray());
        hash.Append(svg);
        // The words in a picture are drawn in the game's font: another font file makes other pixels.
        hash.Append(GameFont.Current.Identity);
        hash.Append(BitConverter.GetBytes(width));
        hash.Append(BitConverter.GetBytes(height));
        return hash.GetCurrentHash();
    }

    /// <summary>
    /// The pixels kept for the key, or null when there are none that verify. They are read straight into a buffer
    /// of <paramref name="pool"/> when there is one, so a picture read back makes no new array.
    /// </summary>
    public RgbaImage? Read(byte[] key, int width, int height, PixelPool? pool = null)
    {
        var expected = (long)width * height * 4;
        RgbaImage? image = null;
        try
        {
            using var stream = SafeFile.OpenRead(PathOf(key), HeaderLength + expected);
            Span<byte> header = stackalloc byte[HeaderLength];
            if (stream.Length != HeaderLength + expected) return null;
            stream.ReadExactly(header);
            if (!header[..8].SequenceEqual(Magic)
                || BinaryPrimitives.ReadInt32LittleEndian(header[8..]) != Format
                || BinaryPrimitives.ReadInt32LittleEndian(header[12..]) != width
                || BinaryPrimitives.ReadInt32LittleEndian(header[16..]) != height
                || !header.Slice(20, 16).SequenceEqual(key)
                || BinaryPrimitives.ReadInt64LittleEndian(header[36..]) != expected)
                return null;
            image = pool?.Rent(width, height) ?? new RgbaImage(new byte[expected], width, height);
            stream.ReadExactly(image.Span);
            if (header.Slice(44, 16).SequenceEqual(XxHash128.Hash(image.Span)))
            {
                var verified = image;
                image = null;
                return verified;
            }

            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        finally
        {
            image?.Release();
        }
    }

    /// <summary>Keeps the pixels for the key. A cache that cannot be written only means drawing them again next time.</summary>
    public void Write(byte[] key, RgbaImage image)
    {
        var length = image.Length;
        if (HeaderLength + (long)length > bound) return;
        // A shared buffer rather than a new one: a first start writes dozens of full-size pictures.
        var bytes = ArrayPool<byte>.Shared.Rent(HeaderLength + length);
        try
        {
            var span = bytes.AsSpan(0, HeaderLength + length);
            Magic.CopyTo(span);
            BinaryPrimitives.WriteInt32LittleEndian(span[8..], Format);
            BinaryPrimitives.WriteInt32LittleEndian(span[12..], image.Width);
            BinaryPrimitives.WriteInt32LittleEndian(span[16..], image.Height);
            key.CopyTo(span[20..]);
            BinaryPrimitives.WriteInt64LittleEndian(span[36..], length);
            XxHash128.Hash(image.Span).CopyTo(span[44..]);
            image.Span.CopyTo(span[HeaderLength..]);
            lock (gate) MakeRoom(span.Length);
            SafeFile.WriteReplacing(PathOf(key), span);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(bytes);
        }
    }

    private string PathOf(byte[] key) => Path.Combine(folder, Convert.ToHexStringLower(key) + ".rgba");

    // The folder's size is counted once, then kept by what is written here; other copies of the game may write
    // too, so a count that drifts is only a little over or under for one run.
    private void MakeRoom(long adding)
    {
        if (used is null || used + adding > bound)
        {
            var entries = new DirectoryInfo(folder).GetFiles("*.rgba").OrderBy(f => f.LastWriteTimeUtc).ToList();
            used = entries.Sum(f => f.Length);
            foreach (var stale in entries)
            {
                if (used + adding <= bound) break;
                // Its length before it goes: a deleted file's info no longer has one.
                var length = stale.Length;
                stale.Delete();
                used -= length;
            }
        }

        used += adding;
    }
}

/*
 * Checks a disk cache of pictures by writing entries into a temporary folder and reading them back
 * through the same key and size. Each test builds its own cache on the folder, and some reach past
 * it to the files themselves, to spoil an entry or add up the bytes. A refused read shows as null,
 * so a miss and a damaged entry look alike to the caller.
 */
using Quartzveil.Desktop;

namespace Quartzveil.Tests.Desktop;

/// <summary>Pixels read back from the disk are exactly the ones written, or none at all.</summary>
public sealed class RasterDiskCacheTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test and theory case, so none sees another's entries.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("qv-rasters-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// The same arguments give the same bytes, so a test compares with a second call instead of
    /// keeping the first picture.
    /// </summary>
    private static RgbaImage Picture(int width, int height, byte seed) =>
        new(Enumerable.Range(0, width * height * 4).Select(i => (byte)(i * 7 + seed)).ToArray(), width, height);

    private static readonly byte[] Svg = "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"4\" height=\"2\"/>"u8.ToArray();

    /// <summary>
    /// Fails unless exactly one entry is there, so read it only after a single write.
    /// </summary>
    private string Entry => Assert.Single(Directory.GetFiles(dir, "*.rgba"));

    [Fact]
    public void What_is_written_reads_back_the_same_and_only_for_its_file_and_size()
    {
        var cache = new RasterDiskCache(dir);
        var key = RasterDiskCache.KeyOf(Svg, 4, 2);
        cache.Write(key, Picture(4, 2, 1));

        Assert.Equal(Picture(4, 2, 1).Pixels, cache.Read(key, 4, 2)!.Pixels);
        Assert.Null(cache.Read(RasterDiskCache.KeyOf(Svg, 2, 4), 2, 4));
        Assert.Null(cache.Read(RasterDiskCache.KeyOf([.. Svg, (byte)' '], 4, 2), 4, 2));
        // Asked at another size under the same key, as a file renamed by hand would be: refused by its header.
        Assert.Null(cache.Read(key, 2, 4));
    }

    /// <summary>
    /// Each action damages the file at the path it is given. The width case turns 4x2 into 2x4:
    /// still 8 pixels, so the length alone cannot give it away.
    /// </summary>
    public static TheoryData<string, Action<string>> Spoiled => new()
    {
        { "cut short", path => File.WriteAllBytes(path, File.ReadAllBytes(path)[..^1]) },
        { "longer", path => File.AppendAllText(path, "x") },
        { "a pixel changed", path => { var b = File.ReadAllBytes(path); b[^3] ^= 0x40; File.WriteAllBytes(path, b); } },
        { "the header's width changed", path => { var b = File.ReadAllBytes(path); b[12] = 2; b[16] = 4; File.WriteAllBytes(path, b); } },
        { "another program's file", path => File.WriteAllBytes(path, new byte[File.ReadAllBytes(path).Length]) },
        { "empty", path => File.WriteAllBytes(path, []) },
        { "a link to a good copy", path => { File.Move(path, path + ".real"); File.CreateSymbolicLink(path, path + ".real"); } },
    };

    [Theory]
    [MemberData(nameof(Spoiled))]
    public void An_entry_that_does_not_verify_is_ignored_and_written_again(string why, Action<string> spoil)
    {
        var cache = new RasterDiskCache(dir);
        var key = RasterDiskCache.KeyOf(Svg, 4, 2);
        cache.Write(key, Picture(4, 2, 1));
        spoil(Entry);
        Assert.True(cache.Read(key, 4, 2) is null, why);

        // The spoiled file is still in place, so this write has to replace it.
        cache.Write(key, Picture(4, 2, 1));
        Assert.Equal(Picture(4, 2, 1).Pixels, cache.Read(key, 4, 2)!.Pixels);
    }

    [Fact]
    public void The_folder_stays_within_its_bound_the_oldest_going_first()
    {
        // Room for three 8x8 pictures with their headers, not four.
        var cache = new RasterDiskCache(dir, bound: 3 * (8 * 8 * 4 + 100));
        var keys = Enumerable.Range(0, 6).Select(i => RasterDiskCache.KeyOf([.. Svg, (byte)i], 8, 8)).ToList();
        foreach (var key in keys)
        {
            cache.Write(key, Picture(8, 8, 3));
            // Counts whatever is in the folder, after every write: at most 3 * 356 = 1068 bytes.
            Assert.True(Directory.GetFiles(dir).Sum(f => new FileInfo(f).Length) <= 3 * (8 * 8 * 4 + 100));
        }

        Assert.Null(cache.Read(keys[0], 8, 8));
        Assert.NotNull(cache.Read(keys[^1], 8, 8));
        // A picture bigger than the whole bound is not kept at all.
        cache.Write(RasterDiskCache.KeyOf(Svg, 64, 64), Picture(64, 64, 1));
        // Its pixels alone take 64 * 64 * 4 = 16384 bytes.
        Assert.Null(cache.Read(RasterDiskCache.KeyOf(Svg, 64, 64), 64, 64));
    }
}

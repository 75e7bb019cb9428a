using Quartzveil.Desktop;
using Raylib_cs;

namespace Quartzveil.Tests;

/// <summary>
/// The pictures' pixel buffers: made once and used again, each given back exactly once, by the texture cache once
/// the picture is on the GPU or dropped, or by the worker for a picture nobody took.
/// </summary>
public sealed class PixelPoolTests
{
    [Theory]
    [InlineData(100, 100)] // below what is kept: exactly its size
    [InlineData(1 << 20, 1 << 20)] // a power of two
    [InlineData((1 << 20) + 1, 5 << 18)] // just over: the next quarter octave
    [InlineData(540 * 720 * 4, 6 << 18)] // a full view at 540 × 960
    [InlineData((7 << 18) + 1, 2 << 20)]
    public void A_buffer_is_made_at_the_next_of_four_sizes_an_octave(int need, int size)
    {
        Assert.Equal(size, PixelPool.SizeFor(need));
    }

    [Fact]
    public void A_picture_takes_a_buffer_given_back_before_when_one_fits_and_is_not_more_than_twice_its_size()
    {
        var pool = new PixelPool(keepBytes: 64 << 20);
        var wall = pool.Rent(540, 720);
        var buffer = wall.Pixels;
        wall.Release();

        // A size a little smaller shares the buffer; a far smaller one gets its own.
        var overlay = pool.Rent(520, 700);
        Assert.Same(buffer, overlay.Pixels);
        var wallAgain = pool.Rent(540, 720);
        Assert.NotSame(buffer, wallAgain.Pixels);
        overlay.Release();
        var dial = pool.Rent(200, 200);
        Assert.NotSame(buffer, dial.Pixels);

        Assert.Equal(3, pool.Made);
        Assert.Equal(2, pool.Outstanding);
        wallAgain.Release();
        dial.Release();
        Assert.Equal(0, pool.Outstanding);
        Assert.Equal(0, pool.OutstandingBytes);
    }

    [Fact]
    public void What_is_kept_stays_within_its_bytes_the_buffer_given_back_longest_ago_going_first()
    {
        var pool = new PixelPool(keepBytes: 7 << 19);
        var first = pool.Rent(512, 512); // 1 MiB each
        var second = pool.Rent(512, 512);
        var third = pool.Rent(512, 512);
        var (a, b, c) = (first.Pixels, second.Pixels, third.Pixels);
        var big = pool.Rent(1024, 1024); // 4 MiB: more than is ever kept
        first.Release();
        second.Release();
        third.Release();
        big.Release();
        Assert.Equal(3 << 20, pool.KeptBytes);

        // 1.5 MiB: none of the free buffers holds it, and once given back it pushes the first one out.
        var more = pool.Rent(600, 600);
        Assert.Equal(5, pool.Made);
        more.Release();
        Assert.Equal(7 << 19, pool.KeptBytes);
        var kept = new[] { pool.Rent(512, 512).Pixels, pool.Rent(512, 512).Pixels };
        // Told apart by reference: their bytes may well be alike.
        Assert.DoesNotContain(kept, k => ReferenceEquals(k, a));
        Assert.Contains(kept, k => ReferenceEquals(k, b));
        Assert.Contains(kept, k => ReferenceEquals(k, c));
        Assert.Equal(5, pool.Made);
    }

    [Fact]
    public void A_picture_given_back_cannot_be_read_or_given_back_again_and_one_of_nobody_s_pool_needs_no_release()
    {
        var pool = new PixelPool(keepBytes: 64 << 20);
        var image = pool.Rent(300, 300);
        image.Release();
        Assert.Throws<ObjectDisposedException>(() => image.Pixels);
        Assert.Throws<InvalidOperationException>(image.Release);
        Assert.Equal(0, pool.Outstanding);

        var own = new RgbaImage(new byte[400], 10, 10);
        own.Release();
        own.Release();
        Assert.Equal(400, own.Pixels.Length);
        Assert.Throws<ArgumentOutOfRangeException>(() => new RgbaImage(new byte[399], 10, 10));
    }

    [Fact]
    public void The_texture_cache_gives_every_picture_back_once_up_replaced_evicted_mid_way_or_cleared()
    {
        var pool = new PixelPool(keepBytes: 64 << 20);
        var uploadedFrom = new List<RgbaImage>();
        // Four strips a picture, three pictures in the budget.
        var cache = new TextureCache<string>(budgetBytes: 3 * 400 * 400 * 4, idleFrames: 1000, stripBytes: 400 * 4 * 100, (image, firstRow, rows) =>
        {
            // Read as it goes up: a picture given back too soon would throw here.
            GC.KeepAlive(image.Pixels);
            uploadedFrom.Add(image);
            return new Texture2D { Id = 1, Width = image.Width, Height = rows };
        }, _ => { });

        // Up in full: given back with its last strip, not before.
        cache.Add("a", pool.Rent(400, 400), frame: 1, group: null, urgent: true);
        for (var i = 0; i < 3; i++) cache.UploadBand(urgentOnly: false);
        Assert.Equal(1, pool.Outstanding);
        cache.UploadBand(urgentOnly: false);
        Assert.Equal(0, pool.Outstanding);

        // Replaced by a new picture of its key half-way up, pushed out by the budget before it went up, or still
        // waiting when the cache is cleared.
        cache.Add("b", pool.Rent(400, 400), frame: 2, group: null, urgent: false);
        cache.UploadBand(urgentOnly: false);
        cache.Add("b", pool.Rent(400, 400), frame: 3, group: null, urgent: false);
        Assert.Equal(1, pool.Outstanding);
        cache.Add("c", pool.Rent(400, 400), frame: 4, group: null, urgent: false);
        cache.Add("d", pool.Rent(400, 400), frame: 5, group: null, urgent: false);
        cache.Add("e", pool.Rent(400, 400), frame: 6, group: null, urgent: false);
        Assert.Equal(3, pool.Outstanding);
        cache.Clear();

        Assert.Equal(0, pool.Outstanding);
        Assert.Equal(5, uploadedFrom.Count);
    }

    [Fact]
    public void The_worker_s_pictures_come_from_the_pool_and_those_nobody_took_go_back_when_it_stops()
    {
        var dir = Directory.CreateTempSubdirectory("qv-pool-").FullName;
        try
        {
            var file = Path.Combine(dir, "square.svg");
            File.WriteAllText(file, "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"10\" height=\"10\"><rect width=\"10\" height=\"10\" fill=\"#3D7EA6\"/></svg>");
            var log = new Quartzveil.Engine.Log(echoToStdout: false);
            var pool = new PixelPool(keepBytes: 64 << 20);
            var worker = new RasterWorker(log, new Lazy<TextRasterizer>(() => new TextRasterizer(log)), pool);
            string PathOf(string _) => file;
            worker.RequestSprite(new SpriteKey("square.svg", 300, 300), PathOf, now: true);
            worker.RequestSprite(new SpriteKey("square.svg", 200, 200), PathOf, now: true);
            var taken = Until(() => worker.TryTakeDone(aheadToo: true, out var job) ? job : null);
            Until(() => pool.Outstanding == 2 ? pool : null);

            var pixel = taken.Image!.Span[..4].ToArray();
            Assert.Equal(new byte[] { 0x3D, 0x7E, 0xA6, 0xFF }, pixel);
            worker.Dispose();
            Assert.Equal(1, pool.Outstanding);
            taken.Image.Release();
            Assert.Equal(0, pool.Outstanding);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private static T Until<T>(Func<T?> found)
        where T : class
    {
        for (var waited = 0; waited < 20_000; waited += 5)
        {
            if (found() is { } value) return value;
            Thread.Sleep(5);
        }

        throw new TimeoutException("the worker made nothing");
    }
}

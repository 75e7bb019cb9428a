using Quartzveil.Desktop;
using Raylib_cs;

namespace Quartzveil.Tests;

/// <summary>The texture cache, on fake textures: what it lets go of and when, and how textures are filled band by band.</summary>
public sealed class TextureCacheTests
{
    // 10 × 10 RGBA: 400 bytes a texture.
    private static readonly RgbaImage Image = new(new byte[400], 10, 10);

    private readonly List<uint> unloaded = [];
    private readonly List<(RgbaImage Image, int FirstRow, int Rows)> uploaded = new(capacity: 64);
    private uint nextId = 1;

    private TextureCache<string> Cache(long budget, long idleFrames = 1000, long stripBytes = TextureCache<string>.DefaultStripBytes) =>
        new(budget, idleFrames, stripBytes, (image, row, rows) =>
        {
            uploaded.Add((image, row, rows));
            return new Texture2D { Id = nextId++, Width = image.Width, Height = rows };
        }, t => unloaded.Add(t.Id));

    // What the older tests add is on the GPU at once, as if uploaded in the frame it arrived in.
    private static void Add(TextureCache<string> cache, string key, long frame, object? group)
    {
        cache.Add(key, Image, frame, group, urgent: false);
        while (cache.UploadBand(urgentOnly: false)) { }
    }

    private static uint[] Ids(TexturePicture picture) => picture.Strips.Select(t => t.Id).ToArray();

    [Fact]
    public void Over_the_budget_the_least_recently_drawn_goes_first()
    {
        using var cache = Cache(budget: 800);
        Add(cache, "a", frame: 1, group: null);
        Add(cache, "b", frame: 2, group: null);
        Assert.True(cache.TryGet("a", frame: 3, out _));
        Add(cache, "c", frame: 4, group: null);

        Assert.True(cache.Contains("a"));
        Assert.False(cache.Contains("b"));
        Assert.True(cache.Contains("c"));

        // Its texture is let go of when the frames' pacing gets to it, one at a time.
        Assert.Empty(unloaded);
        Assert.True(cache.UnloadOne());
        Assert.False(cache.UnloadOne());
        Assert.Equal([2u], unloaded);
        Assert.Equal(800, cache.Bytes);
    }

    [Fact]
    public void What_the_frame_draws_stays_even_over_the_budget_until_a_later_frame()
    {
        using var cache = Cache(budget: 400);
        Add(cache, "a", frame: 5, group: null);
        Add(cache, "b", frame: 5, group: null);
        cache.Sweep(5);
        Assert.Equal(2, cache.Count);

        Assert.True(cache.TryGet("b", frame: 6, out _));
        cache.Sweep(6);
        Assert.False(cache.Contains("a"));
        Assert.True(cache.Contains("b"));
    }

    [Fact]
    public void A_superseded_size_goes_once_idle_and_the_size_in_use_stands_in_for_its_group()
    {
        using var cache = Cache(budget: 1 << 20, idleFrames: 10);
        Add(cache, "door@100", frame: 1, group: "door.svg");
        Add(cache, "door@200", frame: 2, group: "door.svg");
        Add(cache, "lamp@50", frame: 2, group: "lamp.svg");
        cache.Sweep(5);
        Assert.Equal(3, cache.Count);

        // Idle long enough: the older door size is superseded, the lamp's only size stays however idle.
        cache.Sweep(30);
        Assert.False(cache.Contains("door@100"));
        Assert.True(cache.Contains("door@200"));
        Assert.True(cache.Contains("lamp@50"));
        Assert.True(cache.TryGetGroup("door.svg", frame: 31, out var standIn));
        Assert.Equal([2u], Ids(standIn));
        Assert.False(cache.TryGetGroup("knob.svg", frame: 31, out _));
    }

    [Fact]
    public void Drawing_and_sweeping_a_steady_set_allocates_nothing()
    {
        using var cache = Cache(budget: 4000, idleFrames: 2);
        for (var i = 0; i < 8; i++) Add(cache, "t" + i, frame: 1, group: i % 2 == 0 ? "even" : null);
        string[] keys = ["t0", "t3", "t5", "t6"];
        void Frame(long f)
        {
            foreach (var k in keys) cache.TryGet(k, f, out _);
            cache.TryGetGroup("even", f, out _);
            cache.Sweep(f);
        }

        // The first frames let go of what is not drawn; from then on the set is steady.
        for (long f = 2; f < 10; f++) Frame(f);
        Assert.Equal(4, cache.Count);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (long f = 10; f < 300; f++) Frame(f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_picture_goes_up_a_strip_at_a_time_and_is_drawn_only_once_complete()
    {
        // Three rows a strip: the 10 rows go up as 3 + 3 + 3 + 1.
        using var cache = Cache(budget: 1 << 20, stripBytes: 120);
        Add(cache, "door@100", frame: 1, group: "door.svg");
        uploaded.Clear();
        var door = new RgbaImage(new byte[400], 10, 10);
        cache.Add("door@200", door, frame: 2, group: "door.svg", urgent: false);

        // Its bytes count from the start; meanwhile the other size stands in.
        Assert.Equal(800, cache.Bytes);
        Assert.True(cache.UploadBand(urgentOnly: false));
        Assert.False(cache.TryGet("door@200", frame: 3, out _));
        Assert.True(cache.IsUploading("door@200"));
        Assert.True(cache.TryGetGroup("door.svg", frame: 3, out var standIn));
        Assert.Equal([1u, 2u, 3u, 4u], Ids(standIn));

        var before = GC.GetAllocatedBytesForCurrentThread();
        var more = cache.UploadBand(urgentOnly: false) & cache.UploadBand(urgentOnly: false) & cache.UploadBand(urgentOnly: false);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(more);
        Assert.False(cache.UploadBand(urgentOnly: false));
        Assert.Equal([(door, 0, 3), (door, 3, 3), (door, 6, 3), (door, 9, 1)], uploaded);

        Assert.True(cache.TryGet("door@200", frame: 4, out var done));
        Assert.Equal([5u, 6u, 7u, 8u], Ids(done));
        Assert.Equal((10, 10, 3), (done.Width, done.Height, done.StripRows));
        Assert.True(cache.TryGetGroup("door.svg", frame: 4, out standIn));
        Assert.Equal(5u, standIn.Strips[0].Id);
        Assert.Equal(0, cache.Uploading);

        // A picture let go of mid-way gives back the strips it had on the GPU.
        cache.Add("door@300", door, frame: 5, group: "door.svg", urgent: false);
        cache.UploadBand(urgentOnly: false);
        cache.Clear();
        Assert.Equal([1u, 2u, 3u, 4u, 5u, 6u, 7u, 8u, 9u], unloaded.Order());
    }

    [Fact]
    public void What_a_frame_waits_for_goes_up_before_what_was_made_ahead()
    {
        // Two strips a picture.
        using var cache = Cache(budget: 1 << 20, stripBytes: 200);
        RgbaImage ahead = new(new byte[400], 10, 10), later = new(new byte[400], 10, 10), now = new(new byte[400], 10, 10);
        cache.Add("ahead", ahead, frame: 1, group: null, urgent: false);
        cache.Add("later", later, frame: 1, group: null, urgent: false);
        cache.Add("now", now, frame: 1, group: null, urgent: true);
        Assert.True(cache.UploadBand(urgentOnly: true));
        Assert.True(cache.Want("later", frame: 2));
        Assert.False(cache.Want("unknown", frame: 2));

        // The picture under way is finished first; those made ahead go up only when asked for too.
        while (cache.UploadBand(urgentOnly: true)) { }
        Assert.Equal([now, now, later, later], uploaded.Select(u => u.Image));
        Assert.Equal(2, cache.Arrivals);
        Assert.True(cache.IsUploading("ahead"));
        Assert.True(cache.UploadBand(urgentOnly: false));
        Assert.True(cache.UploadBand(urgentOnly: false));
        Assert.False(cache.UploadBand(urgentOnly: false));
        Assert.Equal(2, cache.Arrivals);
        Assert.False(cache.Want("ahead", frame: 3));
    }

    [Fact]
    public void A_half_uploaded_picture_counts_in_the_budget_and_outlives_idleness_but_not_the_budget()
    {
        using var cache = Cache(budget: 800, idleFrames: 10, stripBytes: 200);
        Add(cache, "a", frame: 1, group: "a.svg");
        cache.Add("b", Image, frame: 2, group: null, urgent: false);
        cache.UploadBand(urgentOnly: false);

        // Idle long past the limit: a picture still going up has superseded nothing and stays.
        cache.Sweep(50);
        Assert.True(cache.IsUploading("b"));
        Assert.True(cache.Contains("a"));

        // Over the budget it goes like any other, least recently drawn first, unless the frame waits for it.
        cache.Add("c", Image, frame: 51, group: null, urgent: true);
        Assert.False(cache.Contains("a"));
        Assert.True(cache.Want("b", frame: 52));
        cache.Add("d", Image, frame: 52, group: null, urgent: false);
        Assert.True(cache.IsUploading("b"));
        cache.Add("e", Image, frame: 53, group: null, urgent: false);
        Assert.False(cache.IsUploading("b"));
        Assert.False(cache.Contains("b"));

        Assert.Equal(800, cache.Bytes);
        while (cache.UnloadOne()) { }
        Assert.Equal([1u, 2u, 3u], unloaded);
        Assert.Equal(2, cache.Uploading);
    }

    [Fact]
    public void A_held_texture_outlives_the_budget_and_idleness_until_its_hold_is_released()
    {
        using var cache = Cache(budget: 800, idleFrames: 10);
        cache.Hold("wall");
        cache.Hold("ahead");
        Add(cache, "wall", frame: 1, group: "wall.svg");
        Add(cache, "wall@2", frame: 2, group: "wall.svg");
        for (long f = 3; f < 8; f++) Add(cache, "zoom" + f, frame: f, group: "zoom" + f);
        cache.Sweep(100);

        // Superseded, idle and the oldest of all, yet held; a held key still to come counts as missing.
        Assert.True(cache.Contains("wall"));
        Assert.Equal(2, cache.HeldCount);
        Assert.Equal(1, cache.HeldMissing);
        Assert.Equal(800, cache.Bytes);

        cache.ReleaseHolds();
        Add(cache, "zoom100", frame: 100, group: null);
        Assert.False(cache.Contains("wall"));
        Assert.Equal(0, cache.HeldMissing);
    }

    [Fact]
    public void Strips_with_nothing_to_show_take_no_texture_and_no_bytes()
    {
        // Rows 3 to 5 of ten hold a pixel; strips of three rows: only the second strip shows anything.
        var pixels = new byte[400];
        pixels[4 * 10 * 4 + 7] = 255;
        var overlay = new RgbaImage(pixels, 10, 10);
        using var cache = new TextureCache<string>(1 << 20, 1000, stripBytes: 120, (image, row, rows) =>
        {
            uploaded.Add((image, row, rows));
            return TextureUpload.IsClear(image, row, rows) ? default : new Texture2D { Id = nextId++, Width = image.Width, Height = rows };
        }, t => unloaded.Add(t.Id));
        cache.Add("overlay", overlay, frame: 1, group: null, urgent: false);
        while (cache.UploadBand(urgentOnly: false)) { }

        Assert.True(cache.TryGet("overlay", frame: 2, out var picture));
        Assert.Equal([0u, 1u, 0u, 0u], Ids(picture));
        Assert.Equal(120, cache.Bytes);
        cache.Clear();
        Assert.Equal([1u], unloaded);
        Assert.Equal(0, cache.Bytes);
    }
}

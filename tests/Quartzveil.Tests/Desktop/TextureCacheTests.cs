using Quartzveil.Desktop;
using Raylib_cs;

namespace Quartzveil.Tests;

/// <summary>The texture cache, on fake textures: what it lets go of, and when.</summary>
public sealed class TextureCacheTests
{
    // 10 × 10 RGBA: 400 bytes a texture.
    private static readonly RgbaImage Image = new(new byte[400], 10, 10);

    private readonly List<uint> unloaded = [];
    private uint nextId = 1;

    private TextureCache<string> Cache(long budget, long idleFrames = 1000) =>
        new(budget, idleFrames, _ => new Texture2D { Id = nextId++, Width = 10, Height = 10 }, t => unloaded.Add(t.Id));

    [Fact]
    public void Over_the_budget_the_least_recently_drawn_goes_first()
    {
        using var cache = Cache(budget: 800);
        cache.Add("a", Image, frame: 1, group: null);
        cache.Add("b", Image, frame: 2, group: null);
        Assert.True(cache.TryGet("a", frame: 3, out _));
        cache.Add("c", Image, frame: 4, group: null);

        Assert.True(cache.Contains("a"));
        Assert.False(cache.Contains("b"));
        Assert.True(cache.Contains("c"));
        Assert.Equal([2u], unloaded);
        Assert.Equal(800, cache.Bytes);
    }

    [Fact]
    public void What_the_frame_draws_stays_even_over_the_budget_until_a_later_frame()
    {
        using var cache = Cache(budget: 400);
        cache.Add("a", Image, frame: 5, group: null);
        cache.Add("b", Image, frame: 5, group: null);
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
        cache.Add("door@100", Image, frame: 1, group: "door.svg");
        cache.Add("door@200", Image, frame: 2, group: "door.svg");
        cache.Add("lamp@50", Image, frame: 2, group: "lamp.svg");
        cache.Sweep(5);
        Assert.Equal(3, cache.Count);

        // Idle long enough: the older door size is superseded, the lamp's only size stays however idle.
        cache.Sweep(30);
        Assert.False(cache.Contains("door@100"));
        Assert.True(cache.Contains("door@200"));
        Assert.True(cache.Contains("lamp@50"));
        Assert.True(cache.TryGetGroup("door.svg", frame: 31, out var standIn));
        Assert.Equal(2u, standIn.Id);
        Assert.False(cache.TryGetGroup("knob.svg", frame: 31, out _));
    }

    [Fact]
    public void Drawing_and_sweeping_a_steady_set_allocates_nothing()
    {
        using var cache = Cache(budget: 4000, idleFrames: 2);
        for (var i = 0; i < 8; i++) cache.Add("t" + i, Image, frame: 1, group: i % 2 == 0 ? "even" : null);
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
}

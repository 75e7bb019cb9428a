using BenchmarkDotNet.Attributes;
using Quartzveil.Desktop;
using SkiaSharp;

namespace Quartzveil.Benchmarks;

/// <summary>
/// Every sprite rasterised once at the size the default window draws it (540 × 960 for the 900 × 1600 design,
/// so a wall view at 540 × 720): what entering every view of the room costs in Skia. Parsing is left out, it
/// happens once. <c>QUARTZVEIL_BENCH_SPRITES</c> names another sprite folder, to measure art before a change
/// (say, before <c>quartzveil fold-opacity</c>) against the shipped one.
/// </summary>
[SimpleJob(warmupCount: 2, iterationCount: 10)]
public class SpriteRasterising
{
    private const float WindowScale = 540f / 900f;

    private readonly List<SKPicture> sprites = [];

    [GlobalSetup]
    public void Setup()
    {
        var dir = Environment.GetEnvironmentVariable("QUARTZVEIL_BENCH_SPRITES") is { Length: > 0 } given
            ? given
            : Path.Combine(ContentDir(), "sprites");
        foreach (var file in Directory.EnumerateFiles(dir, "*.svg", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            sprites.Add(SvgRasterizer.Load(file, out var problem) ?? throw new InvalidDataException($"{file}: {problem}"));
        }

        Console.WriteLine($"// {sprites.Count} sprites from {dir}");
    }

    [Benchmark(Description = "every sprite at the default window's size")]
    public long RasteriseAll()
    {
        long pixels = 0;
        foreach (var picture in sprites)
        {
            var bounds = picture.CullRect;
            var image = SvgRasterizer.Rasterize(picture, RasterSizer.Exact(bounds.Width * WindowScale), RasterSizer.Exact(bounds.Height * WindowScale));
            pixels += image.Width * image.Height;
        }

        return pixels;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        foreach (var svg in sprites) svg.Dispose();
    }

    private static string ContentDir()
    {
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
        {
            if (Directory.Exists(Path.Combine(dir.FullName, "content", "scenes"))) return Path.Combine(dir.FullName, "content");
        }

        throw new DirectoryNotFoundException("run the benchmark from inside the repository");
    }
}

using System.Collections.Concurrent;
using Quartzveil.Engine;
using SkiaSharp;

namespace Quartzveil.Desktop;

/// <summary>
/// Rasterises sprites and texts on threads of its own, so that no frame waits for Skia: what a frame needs now
/// comes first, on every thread; what the player can reach next after it, on one (the rest of the machine is the
/// game's). The finished pixels wait in a queue until the frame thread uploads them (only it may touch the GPU).
/// </summary>
/// <remarks>
/// Each thread keeps its own parsed SVGs' pictures (a picture is never drawn from two threads at once);
/// typefaces are immutable in Skia and shared, with the warm-up too. The pixels are drawn into buffers of a
/// <see cref="PixelPool"/>, and go back to it once on the GPU.
/// </remarks>
public sealed class RasterWorker : IDisposable
{
    // Parsed SVGs kept for a new size to cost only a rasterisation; beyond this many the least recently used goes.
    // Only their native pictures are kept (see Standalone), which cost the collector nothing: enough for the
    // whole room's art, so that once every view has been seen nothing is parsed again (walks after the first
    // through every view collected once each rather than six times).
    private const int ParsedKept = 256;

    private readonly Log log;
    private readonly object gate = new();
    private readonly Queue<RasterJob> urgent = new();
    private readonly Queue<RasterJob> ahead = new();
    private readonly Dictionary<SpriteKey, RasterJob> pendingSprites = [];
    private readonly Dictionary<TextKey, RasterJob> pendingTexts = [];
    private readonly ConcurrentQueue<RasterJob> doneUrgent = new();
    private readonly ConcurrentQueue<RasterJob> doneAhead = new();
    private readonly ConcurrentDictionary<string, bool> warned = new(StringComparer.Ordinal);
    private readonly Lazy<TextRasterizer> text;
    private readonly PixelPool pixels;
    private readonly Thread[] threads;
    private bool stopping;

    /// <param name="pixels">Where the pictures' pixels come from; whoever takes a picture (<see cref="TryTakeDone"/>) gives them back.</param>
    public RasterWorker(Log log, Lazy<TextRasterizer> text, PixelPool pixels)
    {
        this.log = log;
        this.text = text;
        this.pixels = pixels;
        // A view's first sight needs a dozen pictures at once; a few threads make them in a fraction of the time.
        threads = new Thread[Math.Clamp(Environment.ProcessorCount - 1, 1, 2)];
        for (var i = 0; i < threads.Length; i++)
        {
            var takesAhead = i == 0;
            threads[i] = new Thread(() => Run(takesAhead)) { IsBackground = true, Name = "quartzveil raster " + i };
            threads[i].Start();
        }
    }

    /// <summary>True when nothing asked for is still being made or waits to be uploaded.</summary>
    public bool Idle
    {
        get
        {
            lock (gate) return pendingSprites.Count == 0 && pendingTexts.Count == 0;
        }
    }

    /// <summary>Asks for a sprite size; a picture already asked for ahead becomes urgent.</summary>
    public void RequestSprite(SpriteKey key, Func<string, string> spritePath, bool now)
    {
        lock (gate)
        {
            if (pendingSprites.TryGetValue(key, out var known))
            {
                if (now) MakeUrgent(known);
                return;
            }

            var job = new RasterJob(key, spritePath(key.Path));
            pendingSprites[key] = job;
            Enqueue(job, now);
        }
    }

    public void RequestText(TextKey key, object? group, bool now)
    {
        lock (gate)
        {
            if (pendingTexts.TryGetValue(key, out var known))
            {
                if (now) MakeUrgent(known);
                return;
            }

            var job = new RasterJob(key, group);
            pendingTexts[key] = job;
            Enqueue(job, now);
        }
    }

    /// <summary>Forgets the pictures asked for ahead that are not started yet: the player has gone elsewhere.</summary>
    public void DropAhead()
    {
        lock (gate)
        {
            while (ahead.TryDequeue(out var job))
            {
                if (job.Taken || job.Urgent) continue;
                Forget(job);
            }
        }
    }

    /// <summary>
    /// The next finished picture, urgent ones first; ahead ones only while <paramref name="aheadToo"/>. Its pixels
    /// are the taker's to give back (<see cref="RgbaImage.Release"/>).
    /// </summary>
    internal bool TryTakeDone(bool aheadToo, out RasterJob job)
    {
        if (!doneUrgent.TryDequeue(out job!) && !(aheadToo && doneAhead.TryDequeue(out job!))) return false;
        lock (gate) Forget(job);

        return true;
    }

    private void MakeUrgent(RasterJob job)
    {
        if (job.Urgent) return;
        job.Urgent = true;
        if (!job.Taken)
        {
            urgent.Enqueue(job);
            Monitor.PulseAll(gate);
        }
    }

    private void Enqueue(RasterJob job, bool now)
    {
        if (now)
        {
            job.Urgent = true;
            urgent.Enqueue(job);
        }
        else
        {
            ahead.Enqueue(job);
        }

        Monitor.PulseAll(gate);
    }

    private void Forget(RasterJob job)
    {
        if (job.Sprite is { } s) pendingSprites.Remove(s);
        if (job.Text is { } t) pendingTexts.Remove(t);
    }

    private void Run(bool takesAhead)
    {
        var svgs = new ParsedSvgs();
        try
        {
            while (true)
            {
                RasterJob job;
                lock (gate)
                {
                    while (!stopping && urgent.Count == 0 && !(takesAhead && ahead.Count > 0)) Monitor.Wait(gate);
                    if (stopping) return;
                    job = urgent.Count > 0 ? urgent.Dequeue() : ahead.Dequeue();
                    if (job.Taken) continue;
                    job.Taken = true;
                }

                Make(job, svgs);
                // Read under the lock: the frame thread may have made it urgent while it was being drawn.
                bool isUrgent;
                lock (gate) isUrgent = job.Urgent;
                (isUrgent ? doneUrgent : doneAhead).Enqueue(job);
            }
        }
        finally
        {
            svgs.Dispose();
        }
    }

    private void Make(RasterJob job, ParsedSvgs svgs)
    {
        try
        {
            if (job.Sprite is { } sprite)
            {
                job.Image = Rasterized(svgs, sprite, job.File!);
            }
            else if (job.Text is { } key)
            {
                job.Image = text.Value.Render(key.Text, key.PixelSize, key.WrapWidth, key.Color, key.Bold, key.Align, pixels).Image;
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            log.Warning($"{(job.Sprite is { } s ? "The sprite " + s.Path : "A text")} could not be drawn ({e.Message}); it is left out.");
        }
    }

    /// <summary>The sprite at its size: read back when an earlier start drew it so (<see cref="RasterDiskCache"/>), else drawn and kept.</summary>
    private RgbaImage? Rasterized(ParsedSvgs svgs, SpriteKey sprite, string file)
    {
        var disk = RasterDiskCache.Shared;
        var key = disk?.KeyFor(file, sprite.Width, sprite.Height);
        if (key is not null && disk!.Read(key, sprite.Width, sprite.Height, pixels) is { } kept) return kept;
        if (Svg(svgs, sprite.Path, file) is not { } picture) return null;
        var image = SvgRasterizer.Rasterize(picture, sprite.Width, sprite.Height, pixels);
        if (key is not null) disk!.Write(key, image);
        return image;
    }

    /// <summary>The parsed SVG's picture; null (warned about once) when it does not load.</summary>
    private SKPicture? Svg(ParsedSvgs svgs, string path, string file)
    {
        if (svgs.TryGet(path, out var known)) return known;
        var picture = SvgRasterizer.Load(file, out var problem);
        if (picture is null && warned.TryAdd(path, true)) log.Warning($"The sprite {path} ({file}) {problem}; it is not drawn.");
        svgs.Add(path, picture);
        return picture;
    }

    /// <summary>One thread's parsed SVGs' pictures, the least recently used going beyond <see cref="ParsedKept"/>.</summary>
    private sealed class ParsedSvgs : IDisposable
    {
        private readonly Dictionary<string, (SKPicture? Picture, long Used)> svgs = new(StringComparer.Ordinal);
        private long uses;

        public bool TryGet(string path, out SKPicture? svg)
        {
            uses++;
            if (svgs.TryGetValue(path, out var known))
            {
                svgs[path] = (known.Picture, known.Picture is null ? long.MaxValue : uses);
                svg = known.Picture;
                return true;
            }

            svg = null;
            return false;
        }

        public void Add(string path, SKPicture? svg)
        {
            if (svgs.Count >= ParsedKept)
            {
                var stalest = svgs.MinBy(p => p.Value.Used);
                // A sprite that did not load stays known as such (it never counts as stale), so it is not tried again.
                if (stalest.Value.Picture is { } old)
                {
                    old.Dispose();
                    svgs.Remove(stalest.Key);
                }
            }

            svgs[path] = (svg, svg is null ? long.MaxValue : uses);
        }

        public void Dispose()
        {
            foreach (var (picture, _) in svgs.Values) picture?.Dispose();
            svgs.Clear();
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            stopping = true;
            Monitor.PulseAll(gate);
        }

        foreach (var thread in threads) thread.Join();
        // Finished but never taken: no texture cache will give these pixels back.
        foreach (var done in new[] { doneUrgent, doneAhead })
        {
            while (done.TryDequeue(out var job)) job.Image?.Release();
        }

        if (text.IsValueCreated) text.Value.Dispose();
    }
}

using Raylib_cs;

namespace Quartzveil.Desktop;

/// <summary>
/// GPU textures by key, kept in the order they were last drawn. Textures stay while they are useful: a sprite
/// texture goes once another size of the same sprite has taken over (the window was resized, an animation
/// ended) and it has not been drawn for a while; any texture goes, least recently drawn first, as soon as the
/// cache is over its byte budget — never one that the frame under way draws, nor one held (<see cref="Hold"/>:
/// what the player can reach next, what stays resident).
/// </summary>
/// <remarks>
/// <para>
/// A picture added is not on the GPU yet: it goes there a strip of rows at a time (<see cref="UploadBand"/>),
/// each strip a texture of its own (<see cref="TexturePicture"/>), so that a full-view picture spreads over a few
/// frames instead of stalling one. Until its last strip it is not drawn, neither as itself nor standing in for
/// its group, but it takes its bytes of the budget from the start. A strip with nothing to show (every pixel
/// clear, as most rows of an overlay drawn over a whole view are) takes no texture and no bytes.
/// </para>
/// <para>
/// The entries form a list from the most to the least recently drawn, so that both sweeping and evicting walk
/// from its old end and stop early: a steady frame only moves entries within the list and allocates nothing.
/// </para>
/// </remarks>
public sealed class TextureCache<TKey> : IDisposable
    where TKey : notnull
{
    private readonly Dictionary<TKey, Entry> entries = [];
    private readonly Dictionary<object, Group> groups = [];
    private readonly List<Entry> uploading = [];
    private readonly Queue<Texture2D> unloading = new();
    private readonly HashSet<TKey> held = [];
    private readonly long idleFrames;
    private readonly long stripBytes;
    private readonly int minStrips;
    private readonly Func<RgbaImage, int, int, Texture2D> upload;
    private readonly Action<Texture2D> unload;
    private Entry? newest;
    private Entry? oldest;

    /// <param name="stripBytes">About how much of a picture one strip holds; a strip is at least a row.</param>
    /// <param name="minStrips">
    /// A picture is cut into at least this many strips (as its rows allow), so that the clear bands of an overlay are
    /// found at any window size, a small one too.
    /// </param>
    /// <param name="upload">
    /// How rows of pixels (first row, count) become a texture, or none (a texture of id 0) when they are all clear;
    /// tests pass their own, as they have no GPU.
    /// </param>
    public TextureCache(
        long budgetBytes,
        long idleFrames,
        long stripBytes = DefaultStripBytes,
        Func<RgbaImage, int, int, Texture2D>? upload = null,
        Action<Texture2D>? unload = null,
        int minStrips = 1)
    {
        BudgetBytes = budgetBytes;
        this.idleFrames = idleFrames;
        this.stripBytes = stripBytes;
        this.minStrips = Math.Max(1, minStrips);
        this.upload = upload ?? TextureUpload.Upload;
        this.unload = unload ?? Raylib.UnloadTexture;
    }

    // Under software OpenGL a strip this size takes about 0.2 ms to make: a full view (540 × 720) is five. Its
    // memory is just above the size glibc gives its own mapping (LargeAllocations), so a strip let go of goes
    // back to the system rather than staying in the heap.
    public const long DefaultStripBytes = 320 << 10;

    /// <summary>Textures held, those still being filled included.</summary>
    public int Count => entries.Count;

    /// <summary>What the textures take on the GPU, those still being filled included.</summary>
    public long Bytes { get; private set; }

    /// <summary>Past this the textures least recently drawn go; it follows the window's size.</summary>
    public long BudgetBytes { get; set; }

    /// <summary>How many keys are held.</summary>
    public int HeldCount => held.Count;

    /// <summary>How many of the keys held cannot be drawn yet.</summary>
    public int HeldMissing
    {
        get
        {
            var missing = 0;
            foreach (var key in held)
            {
                if (!Contains(key)) missing++;
            }

            return missing;
        }
    }

    /// <summary>Pictures added whose strips are not all on the GPU yet.</summary>
    public int Uploading => uploading.Count;

    /// <summary>Grows whenever a picture that a frame waited for (<see cref="Want"/>) is completely on the GPU.</summary>
    public long Arrivals { get; private set; }

    /// <summary>True when the texture of <paramref name="key"/> can be drawn.</summary>
    public bool Contains(TKey key) => entries.TryGetValue(key, out var entry) && entry.Image is null;

    /// <summary>True when the texture of <paramref name="key"/> is still being filled.</summary>
    public bool IsUploading(TKey key) => entries.TryGetValue(key, out var entry) && entry.Image is not null;

    /// <summary>The texture of <paramref name="key"/>, counted as drawn in <paramref name="frame"/>.</summary>
    public bool TryGet(TKey key, long frame, out TexturePicture texture)
    {
        if (entries.TryGetValue(key, out var entry) && entry.Image is null)
        {
            Touch(entry, frame);
            texture = entry.Picture;
            return true;
        }

        texture = default;
        return false;
    }

    /// <summary>
    /// The texture of the group's size drawn last, counted as drawn: while the exact size is on its way, the
    /// picture stretched from another size is better than a gap.
    /// </summary>
    public bool TryGetGroup(object group, long frame, out TexturePicture texture)
    {
        if (groups.TryGetValue(group, out var g) && g.Newest is { } entry)
        {
            Touch(entry, frame);
            texture = entry.Picture;
            return true;
        }

        texture = default;
        return false;
    }

    /// <summary>
    /// True when the texture of <paramref name="key"/> is being filled; it is then filled before the pictures
    /// made ahead, and kept through this frame as if drawn.
    /// </summary>
    public bool Want(TKey key, long frame)
    {
        if (!entries.TryGetValue(key, out var entry) || entry.Image is null) return false;
        entry.Urgent = true;
        Touch(entry, frame);
        return true;
    }

    /// <summary>Keeps the texture of <paramref name="key"/>, there now or to come, whatever the budget, until <see cref="ReleaseHolds"/>.</summary>
    public void Hold(TKey key) => held.Add(key);

    /// <summary>Lets the budget take again whatever was held; the textures themselves stay until it does.</summary>
    public void ReleaseHolds() => held.Clear();

    /// <summary>What the texture of <paramref name="key"/> takes, its clear strips left out once it is up; 0 when there is none.</summary>
    public long BytesOf(TKey key) => entries.TryGetValue(key, out var entry) ? entry.Bytes : 0;

    /// <summary>What the textures held or drawn in <paramref name="frame"/> take: a walk over them all, for measuring.</summary>
    public long BytesHeldOrDrawnIn(long frame)
    {
        long bytes = 0;
        for (var e = newest; e is not null; e = e.Older)
        {
            if (e.LastUsed == frame || held.Contains(e.Key)) bytes += e.Bytes;
        }

        return bytes;
    }

    /// <summary>What the textures drawn in <paramref name="frame"/> take.</summary>
    public long BytesDrawnIn(long frame)
    {
        long bytes = 0;
        for (var e = newest; e is not null && e.LastUsed == frame; e = e.Older) bytes += e.Bytes;
        return bytes;
    }

    /// <summary>
    /// Takes a picture to put on the GPU strip by strip (<see cref="UploadBand"/>), and with it its pixels: they
    /// go back to their pool (<see cref="RgbaImage.Release"/>) once the last strip is up, or the picture is dropped.
    /// </summary>
    /// <param name="group">
    /// Textures of one group stand in for each other: sizes of one sprite (its path), the texts of one object (the
    /// object); null for textures that stand alone.
    /// </param>
    /// <param name="urgent">A frame waits for it; otherwise it was made ahead and is filled after those a frame waits for.</param>
    public void Add(TKey key, RgbaImage image, long frame, object? group, bool urgent)
    {
        Remove(key);
        Group? g = null;
        if (group is not null && !groups.TryGetValue(group, out g))
        {
            g = new Group(group);
            groups[group] = g;
        }

        var rows = (int)Math.Clamp(Math.Min(stripBytes / (image.Width * 4L), (image.Height + minStrips - 1) / minStrips), 1, image.Height);
        var strips = new Texture2D[(image.Height + rows - 1) / rows];
        var entry = new Entry(key, new TexturePicture(strips, image.Width, image.Height, rows), g, (long)image.Width * image.Height * 4)
        {
            Image = image,
            Urgent = urgent,
        };
        entries[key] = entry;
        uploading.Add(entry);
        if (g is not null) g.Count++;
        Bytes += entry.Bytes;
        entry.LastUsed = frame;
        PushNewest(entry);
        Evict(frame);
    }

    /// <summary>
    /// Puts the next strip of a picture on the GPU, of one a frame waits for first; false when there is none
    /// (with <paramref name="urgentOnly"/>, none a frame waits for).
    /// </summary>
    public bool UploadBand(bool urgentOnly)
    {
        // The one under way first, so that a picture is complete as soon as it can be; what a frame waits for
        // before what was made ahead.
        var at = -1;
        var best = -1;
        for (var i = 0; i < uploading.Count; i++)
        {
            var e = uploading[i];
            if (urgentOnly && !e.Urgent) continue;
            var rank = (e.Urgent ? 2 : 0) + (e.StripsDone > 0 ? 1 : 0);
            if (rank > best) (at, best) = (i, rank);
        }

        if (at < 0) return false;
        var next = uploading[at];
        var picture = next.Picture;
        var first = next.StripsDone * picture.StripRows;
        var rows = Math.Min(picture.StripRows, picture.Height - first);
        var strip = picture.Strips[next.StripsDone] = upload(next.Image!, first, rows);
        if (strip.Id == 0)
        {
            var clear = (long)rows * picture.Width * 4;
            next.Bytes -= clear;
            Bytes -= clear;
        }

        next.StripsDone++;
        if (next.StripsDone == picture.Strips.Length)
        {
            next.Image!.Release();
            next.Image = null;
            uploading.RemoveAt(at);
            if (next.Group is { } g) g.Newest = next;
            if (next.Urgent) Arrivals++;
        }

        return true;
    }

    /// <summary>
    /// Lets go of one texture of those the cache dropped; false when there is none. Letting go costs about as
    /// much as making, so it is paced like making: a view's worth of textures dropped at once would stall a frame.
    /// </summary>
    public bool UnloadOne()
    {
        if (!unloading.TryDequeue(out var texture)) return false;
        unload(texture);
        return true;
    }

    /// <summary>Lets go of sizes that have been superseded for a while, then of whatever is over the budget.</summary>
    public void Sweep(long frame)
    {
        for (var e = oldest; e is not null && frame - e.LastUsed > idleFrames;)
        {
            var newer = e.Newer;
            // One still being filled has superseded nothing yet; only the budget can take it.
            if (e.Image is null && (e.Group is null || e.Group.Newest != e) && !held.Contains(e.Key)) Remove(e.Key);
            e = newer;
        }

        Evict(frame);
    }

    public void Clear()
    {
        foreach (var e in entries.Values)
        {
            Unload(e);
            e.Image?.Release();
        }

        while (UnloadOne()) { }
        entries.Clear();
        groups.Clear();
        uploading.Clear();
        held.Clear();
        newest = oldest = null;
        Bytes = 0;
    }

    public void Dispose() => Clear();

    // What the frame under way draws stays even over the budget: a view larger than the budget is still drawn.
    // So does what is held; what it takes is the planner's to bound.
    private void Evict(long frame)
    {
        for (var e = oldest; e is not null && Bytes > BudgetBytes && e.LastUsed < frame;)
        {
            var newer = e.Newer;
            if (!held.Contains(e.Key)) Remove(e.Key);
            e = newer;
        }
    }

    private void Touch(Entry entry, long frame)
    {
        if (entry.Group is { } g && entry.Image is null) g.Newest = entry;
        if (entry.LastUsed == frame && entry == newest) return;
        entry.LastUsed = frame;
        Unlink(entry);
        PushNewest(entry);
    }

    private void Remove(TKey key)
    {
        if (!entries.Remove(key, out var old)) return;
        Unlink(old);
        for (var i = 0; i < old.StripsDone; i++)
        {
            if (old.Picture.Strips[i].Id != 0) unloading.Enqueue(old.Picture.Strips[i]);
        }

        Bytes -= old.Bytes;
        if (old.Image is not null)
        {
            old.Image.Release();
            for (var i = 0; i < uploading.Count; i++)
            {
                if (uploading[i] != old) continue;
                uploading.RemoveAt(i);
                break;
            }
        }
        if (old.Group is not { } g) return;
        g.Count--;
        if (g.Newest == old) g.Newest = null;
        if (g.Count == 0) groups.Remove(g.Name);
    }

    private void Unload(Entry entry)
    {
        for (var i = 0; i < entry.StripsDone; i++)
        {
            if (entry.Picture.Strips[i].Id != 0) unload(entry.Picture.Strips[i]);
        }
    }

    private void PushNewest(Entry entry)
    {
        entry.Older = newest;
        entry.Newer = null;
        if (newest is not null) newest.Newer = entry;
        newest = entry;
        oldest ??= entry;
    }

    private void Unlink(Entry entry)
    {
        if (entry.Newer is { } n) n.Older = entry.Older;
        else if (newest == entry) newest = entry.Older;
        if (entry.Older is { } o) o.Newer = entry.Newer;
        else if (oldest == entry) oldest = entry.Newer;
        entry.Newer = entry.Older = null;
    }

    private sealed class Group(object name)
    {
        public object Name { get; } = name;
        public Entry? Newest { get; set; }
        public int Count { get; set; }
    }

    private sealed class Entry(TKey key, TexturePicture picture, Group? group, long bytes)
    {
        public TKey Key { get; } = key;
        public TexturePicture Picture { get; } = picture;
        public Group? Group { get; } = group;
        public long Bytes { get; set; } = bytes;
        public long LastUsed { get; set; }
        public Entry? Newer { get; set; }
        public Entry? Older { get; set; }

        /// <summary>The pixels of the strips still to be made, from <see cref="StripsDone"/> on; null once all are on the GPU.</summary>
        public RgbaImage? Image { get; set; }

        public int StripsDone { get; set; }
        public bool Urgent { get; set; }
    }
}

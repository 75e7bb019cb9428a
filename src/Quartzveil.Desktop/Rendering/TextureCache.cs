using Raylib_cs;

namespace Quartzveil.Desktop;

/// <summary>
/// GPU textures by key, kept in the order they were last drawn. Textures stay while they are useful: a sprite
/// texture goes once another size of the same sprite has taken over (the window was resized, an animation
/// ended) and it has not been drawn for a while; any texture goes, least recently drawn first, as soon as the
/// cache is over its byte budget — never one that the frame under way draws.
/// </summary>
/// <remarks>
/// <para>
/// A picture added is not on the GPU yet: its texture is made empty and filled a band of rows at a time
/// (<see cref="UploadBand"/>), so that a full-view picture spreads over a few frames instead of stalling one.
/// Until its last band it is not drawn, neither as itself nor standing in for its group, but it takes its bytes
/// of the budget from the start, as the GPU holds them from the start.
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
    private readonly long idleFrames;
    private readonly Func<int, int, Texture2D> create;
    private readonly Action<Texture2D, RgbaImage, int, int> fill;
    private readonly Action<Texture2D> unload;
    private Entry? newest;
    private Entry? oldest;

    /// <param name="create">Makes an empty texture of a size; tests pass their own, as they have no GPU.</param>
    /// <param name="fill">Fills rows of a texture (first row, count) from the picture's pixels.</param>
    public TextureCache(
        long budgetBytes,
        long idleFrames,
        Func<int, int, Texture2D>? create = null,
        Action<Texture2D, RgbaImage, int, int>? fill = null,
        Action<Texture2D>? unload = null)
    {
        BudgetBytes = budgetBytes;
        this.idleFrames = idleFrames;
        this.create = create ?? TextureUpload.Create;
        this.fill = fill ?? TextureUpload.Fill;
        this.unload = unload ?? Raylib.UnloadTexture;
    }

    /// <summary>Textures held, those still being filled included.</summary>
    public int Count => entries.Count;

    /// <summary>What the textures take on the GPU, those still being filled included.</summary>
    public long Bytes { get; private set; }

    public long BudgetBytes { get; }

    /// <summary>Pictures added whose texture is not filled yet.</summary>
    public int Uploading => uploading.Count;

    /// <summary>Grows whenever a picture that a frame waited for (<see cref="Want"/>) is completely on the GPU.</summary>
    public long Arrivals { get; private set; }

    /// <summary>True when the texture of <paramref name="key"/> can be drawn.</summary>
    public bool Contains(TKey key) => entries.TryGetValue(key, out var entry) && entry.Image is null;

    /// <summary>True when the texture of <paramref name="key"/> is still being filled.</summary>
    public bool IsUploading(TKey key) => entries.TryGetValue(key, out var entry) && entry.Image is not null;

    /// <summary>The texture of <paramref name="key"/>, counted as drawn in <paramref name="frame"/>.</summary>
    public bool TryGet(TKey key, long frame, out Texture2D texture)
    {
        if (entries.TryGetValue(key, out var entry) && entry.Image is null)
        {
            Touch(entry, frame);
            texture = entry.Texture;
            return true;
        }

        texture = default;
        return false;
    }

    /// <summary>
    /// The texture of the group's size drawn last, counted as drawn: while the exact size is on its way, the
    /// picture stretched from another size is better than a gap.
    /// </summary>
    public bool TryGetGroup(object group, long frame, out Texture2D texture)
    {
        if (groups.TryGetValue(group, out var g) && g.Newest is { } entry)
        {
            Touch(entry, frame);
            texture = entry.Texture;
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

    /// <summary>Makes the texture of a picture, to be filled by <see cref="UploadBand"/>.</summary>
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

        var entry = new Entry(key, create(image.Width, image.Height), g, (long)image.Width * image.Height * 4)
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
    /// Fills the next band of rows of a texture being filled, one a frame waits for first: about
    /// <paramref name="maxBytes"/> of it, at least one row. The bytes filled; 0 when there is nothing to fill
    /// (with <paramref name="urgentOnly"/>, nothing a frame waits for).
    /// </summary>
    public long UploadBand(long maxBytes, bool urgentOnly)
    {
        // The one under way first, so that a picture is complete as soon as it can be; what a frame waits for
        // before what was made ahead.
        var at = -1;
        var best = -1;
        for (var i = 0; i < uploading.Count; i++)
        {
            var e = uploading[i];
            if (urgentOnly && !e.Urgent) continue;
            var rank = (e.Urgent ? 2 : 0) + (e.RowsDone > 0 ? 1 : 0);
            if (rank > best) (at, best) = (i, rank);
        }

        if (at < 0) return 0;
        var next = uploading[at];
        var image = next.Image!;
        var rowBytes = image.Width * 4L;
        var rows = (int)Math.Clamp(maxBytes / rowBytes, 1, image.Height - next.RowsDone);
        fill(next.Texture, image, next.RowsDone, rows);
        next.RowsDone += rows;
        if (next.RowsDone == image.Height)
        {
            next.Image = null;
            uploading.RemoveAt(at);
            if (next.Group is { } g) g.Newest = next;
            if (next.Urgent) Arrivals++;
        }

        return rows * rowBytes;
    }

    /// <summary>Lets go of sizes that have been superseded for a while, then of whatever is over the budget.</summary>
    public void Sweep(long frame)
    {
        for (var e = oldest; e is not null && frame - e.LastUsed > idleFrames;)
        {
            var newer = e.Newer;
            // One still being filled has superseded nothing yet; only the budget can take it.
            if (e.Image is null && (e.Group is null || e.Group.Newest != e)) Remove(e.Key);
            e = newer;
        }

        Evict(frame);
    }

    public void Clear()
    {
        foreach (var e in entries.Values) unload(e.Texture);
        entries.Clear();
        groups.Clear();
        uploading.Clear();
        newest = oldest = null;
        Bytes = 0;
    }

    public void Dispose() => Clear();

    // What the frame under way draws stays even over the budget: a view larger than the budget is still drawn.
    private void Evict(long frame)
    {
        while (Bytes > BudgetBytes && oldest is { } e && e.LastUsed < frame) Remove(e.Key);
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
        unload(old.Texture);
        Bytes -= old.Bytes;
        if (old.Image is not null)
        {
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

    private sealed class Entry(TKey key, Texture2D texture, Group? group, long bytes)
    {
        public TKey Key { get; } = key;
        public Texture2D Texture { get; } = texture;
        public Group? Group { get; } = group;
        public long Bytes { get; } = bytes;
        public long LastUsed { get; set; }
        public Entry? Newer { get; set; }
        public Entry? Older { get; set; }

        /// <summary>The pixels still to be filled in from <see cref="RowsDone"/> on; null once the texture is complete.</summary>
        public RgbaImage? Image { get; set; }

        public int RowsDone { get; set; }
        public bool Urgent { get; set; }
    }
}

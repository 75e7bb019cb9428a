using Raylib_cs;

namespace Quartzveil.Desktop;

/// <summary>
/// GPU textures by key, kept in the order they were last drawn. Textures stay while they are useful: a sprite
/// texture goes once another size of the same sprite has taken over (the window was resized, an animation
/// ended) and it has not been drawn for a while; any texture goes, least recently drawn first, as soon as the
/// cache is over its byte budget — never one that the frame under way draws.
/// </summary>
/// <remarks>
/// The entries form a list from the most to the least recently drawn, so that both sweeping and evicting walk
/// from its old end and stop early: a steady frame only moves entries within the list and allocates nothing.
/// </remarks>
public sealed class TextureCache<TKey> : IDisposable
    where TKey : notnull
{
    private readonly Dictionary<TKey, Entry> entries = [];
    private readonly Dictionary<object, Group> groups = [];
    private readonly long idleFrames;
    private readonly Func<RgbaImage, Texture2D> upload;
    private readonly Action<Texture2D> unload;
    private Entry? newest;
    private Entry? oldest;

    /// <param name="upload">How pixels become a texture; tests pass their own, as they have no GPU.</param>
    public TextureCache(long budgetBytes, long idleFrames, Func<RgbaImage, Texture2D>? upload = null, Action<Texture2D>? unload = null)
    {
        BudgetBytes = budgetBytes;
        this.idleFrames = idleFrames;
        this.upload = upload ?? TextureUpload.Upload;
        this.unload = unload ?? Raylib.UnloadTexture;
    }

    public int Count => entries.Count;

    public long Bytes { get; private set; }

    public long BudgetBytes { get; }

    public bool Contains(TKey key) => entries.ContainsKey(key);

    /// <summary>The texture of <paramref name="key"/>, counted as drawn in <paramref name="frame"/>.</summary>
    public bool TryGet(TKey key, long frame, out Texture2D texture)
    {
        if (entries.TryGetValue(key, out var entry))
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

    /// <param name="group">
    /// Textures of one group stand in for each other: sizes of one sprite (its path), the texts of one object (the
    /// object); null for textures that stand alone.
    /// </param>
    public Texture2D Add(TKey key, RgbaImage image, long frame, object? group)
    {
        Remove(key);
        Group? g = null;
        if (group is not null && !groups.TryGetValue(group, out g))
        {
            g = new Group(group);
            groups[group] = g;
        }

        var entry = new Entry(key, upload(image), g, (long)image.Width * image.Height * 4);
        entries[key] = entry;
        if (g is not null) g.Count++;
        Bytes += entry.Bytes;
        entry.LastUsed = frame;
        PushNewest(entry);
        if (g is not null) g.Newest = entry;
        Evict(frame);
        return entry.Texture;
    }

    /// <summary>Lets go of sizes that have been superseded for a while, then of whatever is over the budget.</summary>
    public void Sweep(long frame)
    {
        for (var e = oldest; e is not null && frame - e.LastUsed > idleFrames;)
        {
            var newer = e.Newer;
            if (e.Group is null || e.Group.Newest != e) Remove(e.Key);
            e = newer;
        }

        Evict(frame);
    }

    public void Clear()
    {
        foreach (var e in entries.Values) unload(e.Texture);
        entries.Clear();
        groups.Clear();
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
        if (entry.Group is { } g) g.Newest = entry;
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
    }
}

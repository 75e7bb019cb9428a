using Raylib_cs;

namespace Quartzveil.Desktop;

/// <summary>
/// GPU textures by key, with the frame each was last drawn in. Textures stay while they are useful: a sprite
/// texture goes once another size of the same sprite has taken over (the window was resized, an animation
/// ended) and it has not been drawn for a while; any texture goes, least recently drawn first, when the
/// cache is over its memory budget.
/// </summary>
public sealed class TextureCache<TKey> : IDisposable
    where TKey : notnull
{
    private readonly Dictionary<TKey, Entry> entries = [];
    private readonly long budgetBytes;
    private readonly long idleFrames;

    public TextureCache(long budgetBytes, long idleFrames)
    {
        this.budgetBytes = budgetBytes;
        this.idleFrames = idleFrames;
    }

    public int Count => entries.Count;

    public long Bytes { get; private set; }

    public bool TryGet(TKey key, long frame, out Texture2D texture)
    {
        if (entries.TryGetValue(key, out var entry))
        {
            entry.LastUsed = frame;
            texture = entry.Texture;
            return true;
        }

        texture = default;
        return false;
    }

    /// <param name="group">Textures of one group are sizes of the same picture; null for textures that stand alone.</param>
    public Texture2D Add(TKey key, RgbaImage image, long frame, string? group)
    {
        Remove(key);
        var entry = new Entry(TextureUpload.Upload(image), group, (long)image.Width * image.Height * 4) { LastUsed = frame };
        entries[key] = entry;
        Bytes += entry.Bytes;
        return entry.Texture;
    }

    public void Sweep(long frame)
    {
        var newestInGroup = new Dictionary<string, long>(StringComparer.Ordinal);
        foreach (var e in entries.Values)
        {
            if (e.Group is { } g) newestInGroup[g] = Math.Max(newestInGroup.GetValueOrDefault(g, long.MinValue), e.LastUsed);
        }

        foreach (var (key, e) in entries.ToArray())
        {
            if (frame - e.LastUsed <= idleFrames) continue;
            var superseded = e.Group is null || newestInGroup[e.Group] > e.LastUsed;
            if (superseded) Remove(key);
        }

        if (Bytes <= budgetBytes) return;
        foreach (var (key, e) in entries.OrderBy(p => p.Value.LastUsed).ToArray())
        {
            if (Bytes <= budgetBytes || e.LastUsed >= frame) break;
            Remove(key);
        }
    }

    public void Clear()
    {
        foreach (var e in entries.Values) Raylib.UnloadTexture(e.Texture);
        entries.Clear();
        Bytes = 0;
    }

    public void Dispose() => Clear();

    private void Remove(TKey key)
    {
        if (!entries.Remove(key, out var old)) return;
        Raylib.UnloadTexture(old.Texture);
        Bytes -= old.Bytes;
    }

    private sealed class Entry(Texture2D texture, string? group, long bytes)
    {
        public Texture2D Texture { get; } = texture;
        public string? Group { get; } = group;
        public long Bytes { get; } = bytes;
        public long LastUsed { get; set; }
    }
}

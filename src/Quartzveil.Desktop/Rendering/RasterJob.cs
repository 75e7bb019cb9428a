namespace Quartzveil.Desktop;

/// <summary>
/// One picture the worker is asked for: a size of a sprite (with its file) or a text. Shared between the frame
/// thread, which may make it urgent, and the worker, which takes it once.
/// </summary>
internal sealed class RasterJob
{
    public RasterJob(SpriteKey sprite, string file)
    {
        Sprite = sprite;
        File = file;
    }

    public RasterJob(TextKey text, object? group)
    {
        Text = text;
        Group = group;
    }

    /// <summary>What the texture stands in for when its exact key is missing (see <see cref="TextureCache{TKey}"/>).</summary>
    public object? Group { get; }

    public SpriteKey? Sprite { get; }

    public string? File { get; }

    public TextKey? Text { get; }

    /// <summary>The frame under way waits for it, as opposed to a picture made ready ahead.</summary>
    public bool Urgent { get; set; }

    public bool Taken { get; set; }

    /// <summary>The pixels; null when the sprite does not load (warned about once) or the picture failed.</summary>
    public RgbaImage? Image { get; set; }
}

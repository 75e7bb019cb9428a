using Quartzveil.Engine;

namespace Quartzveil.Game;

/// <summary>
/// What a lock's dial or socket is made of: one image at a time out of a shared <see cref="ButtonSprites"/> set
/// (<see cref="_sprites"/>), shown on its own object. It never changes itself; its panel says which image shows.
/// </summary>
public abstract class SpriteSetButton : Component, IShowsSprites
{
    public SceneObject? _sprites;

    /// <summary>The images, taken from <see cref="_sprites"/> by <see cref="Init"/>.</summary>
    public SpriteRef[]? sprites { get; private set; }

    /// <summary>The position of this dial or socket in its panel.</summary>
    public int no { get; private set; }

    /// <summary>The sprite display: the button's own object.</summary>
    public SceneObject? sr { get; private set; }

    public int idx { get; private set; }

    public virtual void Init(int _no)
    {
        no = _no;
        sprites = _sprites?.GetComponent<ButtonSprites>()?.sprites;
        sr = Object;
    }

    public virtual void SetPanelIndex(int _idx)
    {
        if (sprites is null) return;
        idx = _idx;
        // A stored index outside the set (a hand-edited save, a save of other content) shows nothing rather than
        // failing the view.
        if (sr is not null) sr.Sprite = idx >= 0 && idx < sprites.Length ? sprites[idx] : null;
    }

    public virtual int GetSelectedIndex() => idx;

    /// <summary>"up" one image on, "down" one back, both wrapping; any other text leaves the image.</summary>
    protected void Turn(string d)
    {
        var count = sprites?.Length ?? 0;
        if (count > 0)
        {
            if (d == "up") idx = idx + 1 >= count ? 0 : idx + 1;
            else if (d == "down") idx = idx <= 0 ? count - 1 : idx - 1;
        }

        SetPanelIndex(idx);
    }

    /// <summary>Every image of the set, on this object.</summary>
    public IEnumerable<ShownSprite> SpritesShown() =>
        (_sprites?.GetComponent<ButtonSprites>()?.sprites ?? []).Select(s => new ShownSprite(Object, s));
}

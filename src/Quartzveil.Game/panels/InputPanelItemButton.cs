using Quartzveil.Engine;

namespace Quartzveil.Game;

/// <summary>
/// A socket of an item panel. Its images come from a shared <see cref="ButtonSprites"/> set indexed by item
/// number: image 0 is the empty socket, image k shows item k. It only reports taps; the panel fills and empties it.
/// </summary>
public class InputPanelItemButton : Component, IChecksContent
{
    public SceneObject? _sprites;

    /// <summary>The socket's images, taken from <see cref="_sprites"/> by <see cref="Init"/>.</summary>
    public SpriteRef[]? sprites { get; private set; }

    public int no { get; private set; }

    /// <summary>The sprite display of the socket's own object.</summary>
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
        // A stored index outside the set (a hand-edited save) shows nothing rather than failing the view.
        if (sr is not null) sr.Sprite = idx >= 0 && idx < sprites.Length ? sprites[idx] : null;
    }

    public virtual int GetSelectedIndex() => idx;

    public override void OnTapReleased() => SendMessage(Object.Parent, "ButtonTapped", no);

    public void Check(ContentCheck check)
    {
        if (Object.Tap is null) check.Problem("InputPanelItemButton needs a tap area");
        if (_sprites?.GetComponent<ButtonSprites>() is null) check.Problem("InputPanelItemButton._sprites must name an object carrying ButtonSprites");
    }
}

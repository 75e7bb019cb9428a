using System.Globalization;
using Quartzveil.Engine;

namespace Quartzveil.Game;

/// <summary>
/// A dial of the bomb: one image of a shared <see cref="ButtonSprites"/> set at a time. It never turns itself:
/// a tap on it (as "up") or on its "up"/"down" children is reported to the panel, which turns it or not.
/// </summary>
public class InputPanelBombButton : Component, IChecksContent
{
    public SceneObject? _sprites;

    /// <summary>The dial's images, taken from <see cref="_sprites"/> by <see cref="Init"/>.</summary>
    public SpriteRef[]? sprites { get; private set; }

    public int no { get; private set; }

    /// <summary>The sprite display of the dial's own object.</summary>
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

    /// <summary>"up" one image on, "down" one back, both wrapping; any other text leaves the dial.</summary>
    public virtual void SetNextPanel(string d)
    {
        var count = sprites?.Length ?? 0;
        if (d == "up") idx = idx + 1 == count ? 0 : idx + 1;
        else if (d == "down") idx = idx == 0 ? count - 1 : idx - 1;
        SetPanelIndex(idx);
    }

    public virtual int GetSelectedIndex() => idx;

    public override void OnTapReleased() => UpDownTapped("up");

    public virtual void UpDownTapped(string d) =>
        SendMessage(Object.Parent, "ButtonTapped", no.ToString(CultureInfo.InvariantCulture) + "," + d);

    public void Check(ContentCheck check)
    {
        if (_sprites?.GetComponent<ButtonSprites>() is null) check.Problem("InputPanelBombButton._sprites must name an object carrying ButtonSprites");
    }
}

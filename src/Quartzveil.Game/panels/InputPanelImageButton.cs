using System.Globalization;
using Quartzveil.Engine;

namespace Quartzveil.Game;

/// <summary>
/// A dial of an image lock: shows one image of the set on <see cref="_sprites"/>. It never turns itself; a tap
/// on it (as "up") or on its "up"/"down" children is reported to the panel, which turns it.
/// </summary>
public class InputPanelImageButton : Component, IChecksContent
{
    public SceneObject? _sprites;
    public SpriteRef[]? sprites;
    public int no;
    public int idx;

    /// <summary>The sprite display of the dial: its own object.</summary>
    public SceneObject? sr { get; private set; }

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
        // A stored index outside the set (a save from other content) shows nothing rather than failing the view.
        if (sr is not null) sr.Sprite = idx >= 0 && idx < sprites.Length ? sprites[idx] : null;
    }

    public virtual void SetNextPanel(string d)
    {
        var count = sprites?.Length ?? 0;
        if (count > 0)
        {
            if (d == "up") idx = idx + 1 >= count ? 0 : idx + 1;
            else if (d == "down") idx = idx <= 0 ? count - 1 : idx - 1;
        }

        SetPanelIndex(idx);
    }

    public virtual int GetSelectedIndex() => idx;

    public override void OnTapReleased() => UpDownTapped("up");

    public virtual void UpDownTapped(string d) =>
        SendMessage(Object.Parent, "ButtonTapped", no.ToString(CultureInfo.InvariantCulture) + "," + d);

    public void Check(ContentCheck check)
    {
        if (_sprites is null) check.Problem($"the dial {Object.Path} needs _sprites, an object with ButtonSprites");
        else if (_sprites.GetComponent<ButtonSprites>() is null) check.Problem($"the dial's _sprites {_sprites.Path} carries no ButtonSprites");
    }
}

using System.Collections;
using Quartzveil.Engine;

namespace Quartzveil.Game;

/// <summary>
/// A button of a sequence panel. Its normal look is the art behind it; its own sprite shows only the pressed
/// look, for 0.1 s after each press the panel takes, and while that lasts it ignores taps.
/// </summary>
public class InputPanelSeqButton : Component, IShowsSprites
{
    public SpriteRef? spriteON;

    /// <summary>The button's number, given by the panel.</summary>
    public int no { get; private set; }

    /// <summary>The sprite display of the button's own object.</summary>
    public SceneObject? sr { get; private set; }

    public bool isPress { get; private set; }

    public virtual void Init(int _no)
    {
        no = _no;
        sr = Object;
    }

    public override void OnTapReleased()
    {
        if (isPress) return;
        isPress = true;
        SendMessage(Object.Parent, "ButtonTapped", no);
    }

    public virtual void InitButton()
    {
        if (sr is not null) sr.Sprite = null;
        isPress = false;
    }

    public virtual void ButtonPress()
    {
        isPress = true;
        if (sr is not null) sr.Sprite = spriteON;
        StartRoutine("ButtonUp");
    }

    public virtual IEnumerator ButtonUp()
    {
        yield return Wait.Seconds(0.1);
        InitButton();
    }

    /// <summary>The pressed look, on this object.</summary>
    public IEnumerable<ShownSprite> SpritesShown() => spriteON is null ? [] : [new ShownSprite(Object, spriteON)];
}

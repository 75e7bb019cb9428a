using System.Collections;
using Quartzveil.Engine;

namespace Quartzveil.Game;

/// <summary>
/// An OK button of a panel: it reports a tap once with <c>Ok</c> and waits for the panel to answer with
/// <see cref="ButtonPress"/>, which shows <see cref="spriteON"/> for 0.1 s and makes it ready again.
/// </summary>
public class ButtonOk : Component, IChecksContent, IShowsSprites
{
    public SpriteRef? spriteON;
    public bool isPress;

    /// <summary>The sprite display the pressed look goes into: the button's own object.</summary>
    public SceneObject? sr { get; private set; }

    // Found at creation, not before the first frame: the first activation comes before the first frame and
    // already needs it.
    public override void OnCreated() => sr = Object;

    // A press cut short by leaving the view (its routine ends unrun) must not leave the button deaf for good.
    public override void OnActivated() => InitButton();

    public override void OnTapReleased()
    {
        if (isPress) return;
        isPress = true;
        SendMessage(Object.Parent, "Ok");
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

    public virtual void InitButton()
    {
        if (sr is not null) sr.Sprite = null;
        isPress = false;
    }

    public void Check(ContentCheck check)
    {
        if (Object.Tap is null) check.Problem("ButtonOk needs a tap area");
        check.Message(Object.Parent, "Ok", null);
    }

    /// <summary>The pressed look, on this object.</summary>
    public IEnumerable<ShownSprite> SpritesShown() => spriteON is null ? [] : [new ShownSprite(Object, spriteON)];
}

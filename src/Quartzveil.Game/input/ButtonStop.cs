using System.Collections;
using Quartzveil.Engine;

namespace Quartzveil.Game;

/// <summary>
/// The bomb's stop button: reports a tap once with <c>ButtonStopTapped</c>; the panel's <see cref="ButtonPress"/>
/// shows <see cref="spriteON"/> for 0.1 s and makes it ready again, and so does every showing of the button.
/// </summary>
public class ButtonStop : Component, IChecksContent, ILeadsTo
{
    public SceneObject? spriteON;
    public bool isPress;

    public override void OnActivated() => InitButton();

    public override void OnTapReleased()
    {
        if (isPress) return;
        isPress = true;
        SendMessage(Object.Parent, "ButtonStopTapped");
    }

    public virtual void ButtonPress()
    {
        isPress = true;
        spriteON?.SetActive(true);
        StartRoutine("ButtonUp");
    }

    public virtual IEnumerator ButtonUp()
    {
        yield return Wait.Seconds(0.1);
        InitButton();
    }

    public virtual void InitButton()
    {
        isPress = false;
        spriteON?.SetActive(false);
    }

    public void Check(ContentCheck check)
    {
        if (Object.Tap is null) check.Problem("ButtonStop needs a tap area");
    }

    public IEnumerable<SceneObject> Destinations() => Leads.Of(spriteON);
}

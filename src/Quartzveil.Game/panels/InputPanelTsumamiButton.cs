using Quartzveil.Engine;

namespace Quartzveil.Game;

/// <summary>
/// A turn button of a knob panel. It reports every tap; the panel keeps a second turn from starting by
/// hiding its buttons, so <see cref="EnableButton"/> and <see cref="DisableButton"/> are only for the scene.
/// </summary>
public class InputPanelTsumamiButton : Component, IChecksContent
{
    /// <summary>The button's number, given by the panel.</summary>
    public int no { get; private set; }

    public bool isPress;

    public virtual void Init(int _no) => no = _no;

    public override void OnTapReleased()
    {
        if (!isPress) SendMessage(Object.Parent, "ButtonTapped", no);
    }

    public virtual void EnableButton() => isPress = false;

    public virtual void DisableButton() => isPress = true;

    public void Check(ContentCheck check)
    {
        if (Object.Tap is null) check.Problem("InputPanelTsumamiButton needs a tap area");
    }
}

using Quartzveil.Engine;

namespace Quartzveil.Game;

/// <summary>One screw: it only tells its group, the <see cref="ScrewManager"/> on its parent, that it was tapped.</summary>
public class Screw : Component, IChecksContent
{
    public override void OnTapReleased() => SendMessage(Object.Parent, "OnScrewTapped", Object);

    public void Check(ContentCheck check)
    {
        if (Object.Tap is null) check.Problem("Screw needs a tap area");
        check.Message(Object.Parent, "OnScrewTapped", typeof(SceneObject));
    }
}

using Quartzveil.Engine;

namespace Quartzveil.Game;

/// <summary>
/// A panel that can lead on once solved: <see cref="Open"/> hides the view holding it, plays
/// <see cref="soundOpen"/> and shows <see cref="nextFrame"/>. Every kind but the bomb is one.
/// </summary>
public abstract class OpeningPanel : PanelBase
{
    public bool OpenAfterClear;
    public SceneObject? nextFrame;
    public SoundSource? soundOpen;

    /// <summary>On a solved panel set to open after clearing: on to <see cref="nextFrame"/>; otherwise nothing.</summary>
    public virtual void Open()
    {
        if (OpenAfterClear && isCleared != 0) MoveOn(Object.Parent, soundOpen, nextFrame);
    }

    public override void Check(ContentCheck check)
    {
        base.Check(check);
        if (OpenAfterClear && nextFrame is null) check.Problem($"{GetType().Name} with OpenAfterClear needs nextFrame");
    }

    public override IEnumerable<SceneObject> Destinations() => base.Destinations().Concat(Leads.Of(nextFrame));
}

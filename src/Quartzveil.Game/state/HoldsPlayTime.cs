using Quartzveil.Engine;

namespace Quartzveil.Game;

/// <summary>On a card of ours laid over the room (hints, options): while it is shown, the play time does not count.</summary>
public class HoldsPlayTime : Component
{
    public override void OnActivated() => PlayTime.Hold(Object.Path);

    public override void OnDeactivated() => PlayTime.Release(Object.Path);
}

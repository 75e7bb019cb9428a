namespace Quartzveil.Solver;

/// <summary>
/// What the solver can do in a state: tap an object, use the item of slot <see cref="Slot"/> on it (select, then
/// tap), or enter a panel's answer (or the bomb's wrong code).
/// </summary>
public sealed record RoomAction(RoomActionKind Kind, string Path, string Label, int Slot = -1);

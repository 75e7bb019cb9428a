namespace Quartzveil.Solver;

/// <summary>Where one action of a state leads: a view, and the progress there when it is another one (null: the same), with the taps it took.</summary>
internal readonly record struct Lead(int View, RoomState? Progress, int Taps);

namespace Quartzveil.Solver;

/// <summary>What a played tap did: the keys it wrote with their values after it, the bar (null: as it was) and the view it left (by name and by the solver's number), and the taps it took.</summary>
internal sealed record Outcome((int Key, int Value)[] Writes, string[]? Slots, string View, int ViewId, int Taps);

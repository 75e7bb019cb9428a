namespace Quartzveil.Solver;

/// <summary>What a played tap depended on: the keys it read (their places in the solver's key list), the values all keys had, and the bar (null when the tap never looked at it).</summary>
internal sealed record Observation(int[] Read, int[] Values, string[]? Slots);

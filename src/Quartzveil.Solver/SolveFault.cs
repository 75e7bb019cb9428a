namespace Quartzveil.Solver;

/// <summary>Something unfair the solver found: what, in which state, and the shortest way there from a new game.</summary>
public sealed record SolveFault(string Message, string State, IReadOnlyList<string> Path);

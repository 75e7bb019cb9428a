namespace Quartzveil.Solver;

/// <summary>What the solver found in a room.</summary>
public sealed record SolveReport
{
    public required int States { get; init; }

    public required int Transitions { get; init; }

    /// <summary>How often a state had to be restored by loading the room again, as a Continue does.</summary>
    public required int Reloads { get; init; }

    public required TimeSpan Elapsed { get; init; }

    public required IReadOnlyList<SolveFault> Faults { get; init; }

    /// <summary>The fewest taps from a new game to the ending, one entry per action; empty when there is none.</summary>
    public required IReadOnlyList<string> Solution { get; init; }

    public required int SolutionTaps { get; init; }

    /// <summary>Views no play ever shows (views that only pass the player on are not counted).</summary>
    public required IReadOnlyList<string> UnreachableViews { get; init; }

    public bool Fair => Faults.Count == 0;
}

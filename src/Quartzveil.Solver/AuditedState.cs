namespace Quartzveil.Solver;

/// <summary>
/// A state held against a real Continue: its edges as the search found them, the states they lead to, and what
/// each step of the audit found (the first step its offered actions, then one step an action; null: agreed).
/// Each step loads the room again on its own, so the steps are shared out among the crew like states.
/// </summary>
internal sealed class AuditedState(int id, RoomState state, Edge[] edges, RoomState[] targets)
{
    public int Id { get; } = id;

    public RoomState State { get; } = state;

    public Edge[] Edges { get; } = edges;

    public RoomState[] Targets { get; } = targets;

    public string?[] Found { get; } = new string?[edges.Length + 1];

    /// <summary>What went wrong at the first step that disagreed; null when none did.</summary>
    public string? Fault => Found.FirstOrDefault(f => f is not null);
}

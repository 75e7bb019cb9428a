namespace Quartzveil.Solver;

/// <summary>A state explored: its actions by number (null when it could not be restored to offer any), where each led, and what went wrong.</summary>
internal readonly record struct Explored(int[]? Offered, ArraySegment<Lead> Leads, string? Fault);

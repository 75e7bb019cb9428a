namespace Quartzveil.Bare;

/// <summary>One view of the walk and what a frame of it draws, back to front.</summary>
public sealed record BenchView(string Name, IReadOnlyList<DrawStep> Steps);

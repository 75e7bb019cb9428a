namespace Quartzveil.Solver;

/// <summary>What one watch saw: the keys read, the keys written, and whether the bar was looked at or changed.</summary>
internal readonly record struct Watched(HashSet<string> Reads, HashSet<string> Writes, bool Bar);

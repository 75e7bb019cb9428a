namespace Quartzveil.Tests;

/// <summary>The room's solver records what every state store of the process reads and writes: it runs alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SolverCollection
{
    public const string Name = "solver";
}

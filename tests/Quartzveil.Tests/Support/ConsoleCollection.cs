namespace Quartzveil.Tests;

/// <summary>Tests that take the process's standard output or error for themselves: nothing else may print meanwhile.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ConsoleCollection
{
    public const string Name = "console";
}

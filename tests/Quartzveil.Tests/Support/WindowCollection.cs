namespace Quartzveil.Tests;

/// <summary>Tests that open windows on the one display, and drive its pointer and keyboard: one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "window";
}

namespace Quartzveil.Tests;

/// <summary>Tests that open windows on the one display, and drive its pointer and keyboard: one at a time, beside the rest.</summary>
[CollectionDefinition(Name)]
public sealed class WindowCollection
{
    public const string Name = "window";
}

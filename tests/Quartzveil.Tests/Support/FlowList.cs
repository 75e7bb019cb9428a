namespace Quartzveil.Tests;

/// <summary>
/// A list of what a test's own scene did, for test components that write down what they are told: each test
/// (each flow of work) has a list of its own, since tests run side by side.
/// </summary>
public sealed class FlowList
{
    private readonly AsyncLocal<List<string>?> list = new();

    public List<string> Value => list.Value ??= [];
}

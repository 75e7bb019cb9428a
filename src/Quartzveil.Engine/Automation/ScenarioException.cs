namespace Quartzveil.Engine;

/// <summary>A scenario stopped: an expectation did not hold (<see cref="Expectation"/>), or a line could not be run.</summary>
public sealed class ScenarioException(int line, string text, string message, bool expectation) : Exception(message)
{
    public int Line { get; } = line;
    public string Text { get; } = text;
    public bool Expectation { get; } = expectation;

    public override string ToString() => $"line {Line}: {Text}: {Message}";
}

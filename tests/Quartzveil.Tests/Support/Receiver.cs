using Quartzveil.Engine;

namespace Quartzveil.Tests;

/// <summary>Answers any message the tests send it by writing it down, with its argument.</summary>
public sealed class Receiver : Component
{
    private static readonly FlowList heard = new();

    public static List<string> Heard => heard.Value;

    public void OnStartClick() => Heard.Add($"{Object.Name}.OnStartClick");

    public void Go() => Heard.Add($"{Object.Name}.Go");

    public void Say(string text) => Heard.Add($"{Object.Name}.Say(\"{text}\")");

    public void ShowGUI() => Heard.Add($"{Object.Name}.ShowGUI");
}

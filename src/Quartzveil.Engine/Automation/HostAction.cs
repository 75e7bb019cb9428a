namespace Quartzveil.Engine;

/// <summary>What a scenario asks of the program that runs it, one request at a time.</summary>
public abstract record HostAction
{
    /// <summary>Run one frame with this input.</summary>
    public sealed record Frame(InputSnapshot Input) : HostAction;

    /// <summary>Quit the app and start it again on the same data.</summary>
    public sealed record Restart : HostAction;

    /// <summary>Save what the window shows.</summary>
    public sealed record Screenshot(string Path) : HostAction;
}

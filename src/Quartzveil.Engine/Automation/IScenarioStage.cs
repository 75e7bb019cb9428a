namespace Quartzveil.Engine;

/// <summary>Where a scenario plays: without a window, or in one that draws every frame.</summary>
public interface IScenarioStage : IDisposable
{
    /// <summary>Why the scenario cannot go on (the window was closed, say), or null.</summary>
    string? Interrupted { get; }

    /// <summary>Runs one frame of the runtime with this input (and shows it).</summary>
    void Step(Runtime runtime, InputSnapshot input);

    /// <summary>The last run has shut down and the next is about to start.</summary>
    void Restarting();

    /// <summary>Saves what is shown and returns the line to print; throws <see cref="IOException"/> when it cannot.</summary>
    string Screenshot(Runtime runtime, string path);

    /// <summary>Every line has run and held; the runtime still shows where the scenario ended.</summary>
    void Finished(Runtime runtime)
    {
    }
}

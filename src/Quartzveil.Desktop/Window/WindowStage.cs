using Quartzveil.Engine;

namespace Quartzveil.Desktop;

/// <summary>
/// A scenario in the real window: every frame is drawn, a restart keeps the window, a screenshot saves it; with
/// <paramref name="shots"/>, every screen it passes is saved as well.
/// </summary>
public sealed class WindowStage(GameWindow window, Action silence, ViewShots? shots = null) : IScenarioStage
{
    public string? Interrupted => window.CloseRequested ? "the window was closed before the scenario ended" : null;

    public void Step(Runtime runtime, InputSnapshot input)
    {
        window.UpdateScreenFacts(runtime.System);
        shots?.BeforeFrame(window, runtime, input);
        runtime.Step(ScenarioRunner.FrameLength, input);
        window.Present(runtime);
        shots?.AfterFrame(window, runtime);
    }

    /// <summary>Stops whatever the last run left playing.</summary>
    public void Restarting()
    {
        silence();
        shots?.Restarting();
    }

    public void Finished(Runtime runtime) => shots?.Finish(window, runtime);

    public string Screenshot(Runtime runtime, string path)
    {
        try
        {
            if (window.Present(runtime, path)) return $"screenshot {path}: saved";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"screenshot {path}: {e.Message}", e);
        }

        throw new IOException($"screenshot {path}: the image could not be saved");
    }

    public void Dispose() => window.Dispose();
}

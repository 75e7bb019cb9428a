namespace Quartzveil.Engine;

/// <summary>No window: frames are simulated as fast as the CPU allows and there is nothing to photograph.</summary>
public sealed class HeadlessStage : IScenarioStage
{
    public string? Interrupted => null;

    public void Step(Runtime runtime, InputSnapshot input)
    {
        runtime.WaitForWebRequests();
        runtime.Step(ScenarioRunner.FrameLength, input);
    }

    public void Restarting()
    {
    }

    public string Screenshot(Runtime runtime, string path) => $"screenshot {path}: skipped, there is no window in a headless run";

    public void Dispose()
    {
    }
}

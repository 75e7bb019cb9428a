namespace Quartzveil.Engine;

/// <summary>Runs a scenario without a window, stepping simulated frames as fast as the CPU allows.</summary>
public static class HeadlessHost
{
    /// <returns>0 when every expectation held, 1 when one did not, 2 when the script or the content is broken.</returns>
    public static int Run(Func<Runtime> start, ScenarioRunner runner, TextWriter output) =>
        ScenarioHost.Run(start, runner, output, () => new HeadlessStage());
}

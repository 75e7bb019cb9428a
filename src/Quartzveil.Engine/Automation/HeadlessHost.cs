namespace Quartzveil.Engine;

/// <summary>Runs a scenario without a window, stepping simulated frames as fast as the CPU allows.</summary>
public static class HeadlessHost
{
    /// <returns>0 when every expectation held, 1 when one did not, 2 when the script or the content is broken.</returns>
    public static int Run(Func<Runtime> start, ScenarioRunner runner, TextWriter output)
    {
        Runtime? runtime = null;
        try
        {
            runtime = start();
            foreach (var action in runner.Run(() => runtime))
            {
                switch (action)
                {
                    case HostAction.Frame f:
                        runtime.Step(ScenarioRunner.FrameLength, f.Input);
                        break;
                    case HostAction.Restart:
                        runtime.Shutdown();
                        runtime = start();
                        break;
                    case HostAction.Screenshot s:
                        output.WriteLine($"screenshot {s.Path}: skipped, there is no window in a headless run");
                        break;
                }

                if (runtime.QuitRequested) break;
            }

            runtime.Shutdown();
            output.WriteLine("scenario passed");
            return 0;
        }
        catch (ScenarioException e)
        {
            runtime?.Shutdown();
            output.WriteLine((e.Expectation ? "FAILED " : "ERROR ") + e);
            return e.Expectation ? 1 : 2;
        }
        catch (SceneLoadException e)
        {
            output.WriteLine("ERROR the content does not load:");
            foreach (var error in e.Errors) output.WriteLine("  " + error);
            return 2;
        }
    }
}

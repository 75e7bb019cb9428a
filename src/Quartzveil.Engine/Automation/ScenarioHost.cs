namespace Quartzveil.Engine;

/// <summary>Answers a scenario's requests on a stage, and turns how it ended into the exit code.</summary>
public static class ScenarioHost
{
    /// <param name="openStage">Called once the first start has booted, so broken content never opens a window.</param>
    /// <returns>0 when every expectation held, 1 when one did not, 2 when the script or the content is broken.</returns>
    public static int Run(Func<Runtime> start, ScenarioRunner runner, TextWriter output, Func<IScenarioStage> openStage)
    {
        Runtime? runtime = null;
        IScenarioStage? stage = null;
        try
        {
            runtime = start();
            stage = openStage();
            foreach (var action in runner.Run(() => runtime))
            {
                if (stage.Interrupted is { } why)
                {
                    output.WriteLine("ERROR " + why);
                    return 2;
                }

                switch (action)
                {
                    case HostAction.Frame f:
                        stage.Step(runtime, f.Input);
                        break;
                    case HostAction.Restart:
                        runtime.Shutdown();
                        stage.Restarting();
                        runtime = start();
                        break;
                    case HostAction.Screenshot s:
                        output.WriteLine(stage.Screenshot(runtime, s.Path));
                        break;
                }

                if (runtime.QuitRequested) break;
            }

            output.WriteLine("scenario passed");
            return 0;
        }
        catch (ScenarioException e)
        {
            output.WriteLine((e.Expectation ? "FAILED " : "ERROR ") + e);
            return e.Expectation ? 1 : 2;
        }
        catch (SceneLoadException e)
        {
            PrintLoadErrors(e, output);
            return 2;
        }
        catch (IOException e)
        {
            // A screenshot that cannot be saved leaves the scenario without what it was run for.
            output.WriteLine("ERROR " + e.Message);
            return 2;
        }
        finally
        {
            runtime?.Shutdown();
            stage?.Dispose();
        }
    }

    /// <summary>How a scene that does not load is reported, wherever it was loaded.</summary>
    public static void PrintLoadErrors(SceneLoadException e, TextWriter output)
    {
        output.WriteLine("ERROR the content does not load:");
        foreach (var error in e.Errors) output.WriteLine("  " + error);
    }
}

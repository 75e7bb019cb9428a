using Quartzveil.Engine;

namespace Quartzveil.Desktop;

/// <summary>
/// Runs a scenario in the real window: the same requests as <see cref="HeadlessHost"/> answers, but every frame
/// is drawn, a restart keeps the window, and a screenshot saves what the window shows.
/// </summary>
public static class WindowScenarioHost
{
    /// <param name="openWindow">Called once the first start has booted, so broken content never opens a window.</param>
    /// <param name="silence">Stops whatever the previous run left playing, at a restart.</param>
    /// <returns>0 when every expectation held, 1 when one did not, 2 when the script, the content or the window failed.</returns>
    public static int Run(Func<Runtime> start, ScenarioRunner runner, TextWriter output, Func<GameWindow> openWindow, Action silence)
    {
        Runtime? runtime = null;
        GameWindow? window = null;
        try
        {
            runtime = start();
            window = openWindow();
            foreach (var action in runner.Run(() => runtime))
            {
                if (window.CloseRequested)
                {
                    runtime.Shutdown();
                    output.WriteLine("ERROR the window was closed before the scenario ended");
                    return 2;
                }

                switch (action)
                {
                    case HostAction.Frame f:
                        window.UpdateScreenFacts(runtime.System);
                        runtime.Step(ScenarioRunner.FrameLength, f.Input);
                        window.Present(runtime);
                        break;
                    case HostAction.Restart:
                        runtime.Shutdown();
                        silence();
                        runtime = start();
                        break;
                    case HostAction.Screenshot s:
                        if (!window.Present(runtime, s.Path))
                        {
                            runtime.Shutdown();
                            output.WriteLine($"ERROR screenshot {s.Path}: the image could not be saved");
                            return 2;
                        }

                        output.WriteLine($"screenshot {s.Path}: saved");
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
            runtime?.Shutdown();
            LoadErrors.Print(e, output);
            return 2;
        }
        catch (WindowUnavailableException e)
        {
            runtime?.Shutdown();
            output.WriteLine("ERROR " + e.Message);
            return 2;
        }
        finally
        {
            window?.Dispose();
        }
    }
}

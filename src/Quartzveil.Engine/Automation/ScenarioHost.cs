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
        // A run's lines begin before its runtime exists (the save is opened first, and says what it found): the
        // first run's are all its log holds, a later run's all that came after the run before it had shut down.
        var firstLogEntry = 0;
        try
        {
            runtime = start();
            stage = openStage();
            foreach (var action in runner.Run(() => runtime, () => firstLogEntry))
            {
                if (stage.Interrupted is { } why)
                {
                    Print(output, "ERROR " + why);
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
                        var (before, end) = (runtime.Log, runtime.Log.Entries.Count);
                        runtime = start();
                        firstLogEntry = ReferenceEquals(runtime.Log, before) ? end : 0;
                        break;
                    case HostAction.Screenshot s:
                        Print(output, stage.Screenshot(runtime, s.Path));
                        break;
                }

                if (runtime.QuitRequested) break;
            }

            stage.Finished(runtime);
            Print(output, "scenario passed");
            return 0;
        }
        catch (ScenarioException e)
        {
            Print(output, (e.Expectation ? "FAILED " : "ERROR ") + e);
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
            Print(output, "ERROR " + e.Message);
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
        Print(output, "ERROR the content does not load:");
        foreach (var error in e.Errors) output.WriteLine("  " + Printable.Escape(error.ToString()));
    }

    // The log's lines reach standard output from a writer of their own: the ones written so far go first, so that
    // the scenario's own lines stand where they happened among them. A script's line and what was found may come
    // from anywhere (a save's key, a scene's text): printed, they are one line, and no escape sequence reaches the terminal.
    private static void Print(TextWriter output, string line)
    {
        Log.FlushAll();
        output.WriteLine(Printable.Escape(line));
    }
}

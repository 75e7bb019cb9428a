using Quartzveil.Engine;

namespace Quartzveil.Desktop;

/// <summary>The game as a person plays it: real time, the mouse and Escape, until the window closes or the game quits.</summary>
public static class WindowPlay
{
    // A frame longer than this (the window was dragged, the machine slept) counts as this long, so timers do not leap.
    private const float LongestFrame = 0.1f;

    /// <param name="choices">The remembered choices when the caller has read them already (and planned the size with them).</param>
    /// <returns>0 after a normal quit, 2 when the content does not load or no window opens.</returns>
    public static int Run(
        Func<Runtime> start, TextWriter output, Func<GameWindow> openWindow, string? dataDir = null, IPlayWatcher? watcher = null, DesktopSettings? choices = null)
    {
        Runtime runtime;
        try
        {
            runtime = start();
        }
        catch (SceneLoadException e)
        {
            ScenarioHost.PrintLoadErrors(e, output);
            return 2;
        }

        // Ctrl+C in a terminal, or the session logging out, ends the game like closing its window: in order, saved.
        using var signals = StopSignals.Listen();

        GameWindow? window = null;
        try
        {
            window = openWindow();
            choices ??= dataDir is null ? new DesktopSettings() : DesktopSettings.Load(dataDir);
            window.Apply(choices);
            window.BeginFrame();
            while (!window.CloseRequested && !runtime.QuitRequested && !signals.Requested)
            {
                watcher?.BeforeFrame(runtime, window);
                var dt = window.BeginFrame();
                if (window.ReadConveniences(choices) && dataDir is not null) choices.Save(dataDir);
                PlayFrame(window, runtime, dt);
                watcher?.AfterFrame(runtime, window);
            }

            return 0;
        }
        catch (SceneLoadException e)
        {
            // A later scene is broken; the one on screen is intact, so it still closes (and saves) in order.
            ScenarioHost.PrintLoadErrors(e, output);
            return 2;
        }
        catch (WindowUnavailableException e)
        {
            output.WriteLine("ERROR " + e.Message);
            return 2;
        }
        finally
        {
            signals.Heeded();
            runtime.Shutdown();
            window?.Dispose();
        }
    }

    /// <summary>One frame of play; false when none ran because the app is in the background.</summary>
    public static bool PlayFrame(GameWindow window, Runtime runtime, float dt)
    {
        // Minimised is the background: no frames run, so nothing counts down. Losing focus is not.
        var minimized = window.Minimized;
        if (minimized != runtime.Paused) runtime.Log.Info(minimized ? "The window is minimised: the game pauses." : "The window is back: the game goes on.");
        runtime.SetPaused(minimized);
        if (runtime.Paused)
        {
            window.Idle();
            return false;
        }

        window.UpdateScreenFacts(runtime.System);
        runtime.Step(MathF.Min(dt, LongestFrame), window.ReadInput());
        if (!runtime.QuitRequested) window.Present(runtime);
        return true;
    }
}

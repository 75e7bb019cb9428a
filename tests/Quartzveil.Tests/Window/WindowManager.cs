using System.Diagnostics;

namespace Quartzveil.Tests;

/// <summary>
/// Openbox on the test display, for the tests that need a window manager: only a window manager minimises a
/// window, and a bare X server has none. Where one already runs (a desktop session), that one is used.
/// </summary>
internal sealed class WindowManager : IDisposable
{
    public const string Missing = "needs a window manager to minimise the game window (openbox is not installed: `apt-get install openbox`); runs in CI, where a missing one fails";

    private readonly Process? process;

    private WindowManager(Process? process) => this.process = process;

    public static string? Path { get; } = Find();

    /// <summary>Starts openbox and gives it a moment to take over the screen; a failure to start fails the test.</summary>
    public static WindowManager Start()
    {
        Assert.True(Path is not null, Missing);
        var start = new ProcessStartInfo(Path, ["--sm-disable"]) { RedirectStandardOutput = true, RedirectStandardError = true };
        var process = Process.Start(start)!;
        var errors = process.StandardError.ReadToEndAsync();
        _ = process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(1))) return new WindowManager(process);

        process.WaitForExit();
        var said = errors.Result;
        process.Dispose();
        // Openbox leaves at once, and says so, where another window manager has the screen; that one will do.
        Assert.True(said.Contains("already running", StringComparison.Ordinal), $"openbox could not start (exit {process.ExitCode}):\n{said}");
        return new WindowManager(null);
    }

    public void Dispose()
    {
        if (process is null) return;
        if (!process.HasExited) process.Kill();
        process.WaitForExit();
        process.Dispose();
    }

    private static string? Find()
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(System.IO.Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = System.IO.Path.Combine(dir, "openbox");
            if (File.Exists(candidate)) return candidate;
        }

        return null;
    }
}

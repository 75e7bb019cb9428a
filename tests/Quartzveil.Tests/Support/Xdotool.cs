using System.Diagnostics;

namespace Quartzveil.Tests;

/// <summary>The X11 input faker that the tests use to click like a person would, only faster.</summary>
internal static class Xdotool
{
    public const string Missing = "needs xdotool to click in the game window (not installed: `apt-get install xdotool`); runs in CI, where a missing xdotool fails";

    public static string? Path { get; } = Find();

    /// <summary>CI must run every window test, so there a missing xdotool is a failure, not a skip.</summary>
    public static bool Required => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    /// <summary>Runs it and returns its standard output; a failure or a hang fails the test.</summary>
    public static string Run(params string[] args)
    {
        Assert.True(Path is not null, Missing);
        var start = new ProcessStartInfo(Path) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(20)))
        {
            process.Kill();
            Assert.Fail($"xdotool {string.Join(' ', args)} did not finish");
        }

        Assert.True(process.ExitCode == 0, $"xdotool {string.Join(' ', args)}: exit {process.ExitCode}\n{errors.Result}");
        return output.Result;
    }

    private static string? Find()
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(System.IO.Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = System.IO.Path.Combine(dir, "xdotool");
            if (File.Exists(candidate)) return candidate;
        }

        return null;
    }
}

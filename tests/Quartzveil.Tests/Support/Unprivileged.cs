using System.Diagnostics;

namespace Quartzveil.Tests;

/// <summary>
/// Runs the built game as a user whom file permissions bind. As root (as in CI) permissions do not bite,
/// so the game is started under setpriv as "nobody"; an ordinary user runs it as itself.
/// </summary>
internal static class Unprivileged
{
    public const int Id = 65534;

    /// <summary>Why the tests cannot run unprivileged here, or null when they can.</summary>
    public static string? Problem { get; } = Probe();

    public static bool Drops => Environment.IsPrivilegedProcess;

    /// <summary>Hands a folder (and everything in it) to the user the game will run as.</summary>
    public static void Own(string path)
    {
        if (Drops) Run("chown", "-R", $"{Id}:{Id}", path);
    }

    /// <summary>Runs quartzveil with the arguments, as the unprivileged user; returns its exit code and output.</summary>
    public static (int Code, string Stdout, string Stderr) Game(string home, string[] args, string? tempDir = null)
    {
        var start = Drops ? new ProcessStartInfo("setpriv") : new ProcessStartInfo("dotnet");
        if (Drops)
        {
            foreach (var a in new[] { $"--reuid={Id}", $"--regid={Id}", "--clear-groups", "--", "dotnet" }) start.ArgumentList.Add(a);
        }

        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "quartzveil.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        start.Environment["HOME"] = home;
        start.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        if (tempDir is not null)
        {
            // The session's runtime folder would take the fallback log before the temporary folder is asked.
            start.Environment["TMPDIR"] = tempDir;
            start.Environment.Remove("XDG_RUNTIME_DIR");
        }
        using var process = Process.Start(start)!;
        // Both read on the side, so that a game that hangs is killed at the time limit rather than waited for.
        var stderr = process.StandardError.ReadToEndAsync();
        var stdout = process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit(60_000)) process.Kill(entireProcessTree: true);
        process.WaitForExit();
        return (process.ExitCode, stdout.Result, stderr.Result);
    }

    private static string? Probe()
    {
        if (!OperatingSystem.IsLinux()) return "needs Linux (setpriv and Unix permissions)";
        if (!Drops) return null;
        try
        {
            var (code, output) = Run("setpriv", $"--reuid={Id}", $"--regid={Id}", "--clear-groups", "--", "true");
            return code == 0 ? null : "setpriv could not drop to user " + Id + ": " + output;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return "setpriv is missing: " + e.Message;
        }
    }

    private static (int, string) Run(string file, params string[] args)
    {
        var start = new ProcessStartInfo(file) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, output);
    }
}

using System.Collections.Concurrent;
using System.Diagnostics;

namespace Quartzveil.Tests;

/// <summary>The real executable, running: its output lines as they come, and a way to end it as the system would.</summary>
internal sealed class GameProcess : IDisposable
{
    private readonly Process process;
    private readonly BlockingCollection<string> lines = new();
    private readonly ConcurrentQueue<string> output = new();
    private readonly ConcurrentQueue<string> errors = new();

    private GameProcess(Process process) => this.process = process;

    public int Id => process.Id;

    /// <summary>Standard output so far.</summary>
    public string Output => string.Join('\n', output);

    /// <summary>Standard error so far.</summary>
    public string Errors => string.Join('\n', errors);

    public static GameProcess Start(params string[] args) => Start(new Dictionary<string, string>(), args);

    /// <summary>Starts the game with these variables added to its environment only (never to the tests' own).</summary>
    public static GameProcess Start(IReadOnlyDictionary<string, string> environment, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = Repo.Root };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "quartzveil.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        foreach (var (name, value) in environment) start.Environment[name] = value;
        var process = new Process { StartInfo = start };
        var game = new GameProcess(process);
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            game.output.Enqueue(e.Data);
            game.lines.Add(e.Data);
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null) game.errors.Enqueue(e.Data);
        };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return game;
    }

    /// <summary>Runs the game to its end: the exit code (-1 when it did not end within two minutes) and all it printed.</summary>
    public static (int Code, string Output) Run(params string[] args) => Run(new Dictionary<string, string>(), args);

    /// <summary>As <see cref="Run(string[])"/>, with variables added to the game's environment only.</summary>
    public static (int Code, string Output) Run(IReadOnlyDictionary<string, string> environment, params string[] args)
    {
        using var game = Start(environment, args);
        var code = game.WaitForExit(TimeSpan.FromMinutes(2));
        var printed = game.Output + "\n" + game.Errors;
        return code is { } c ? (c, printed) : (-1, "the game did not finish within two minutes\n" + printed);
    }

    /// <summary>Waits for a line of standard output that contains <paramref name="text"/>.</summary>
    public bool WaitForLine(string text, TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        while (lines.TryTake(out var line, Remaining(until)))
        {
            if (line.Contains(text, StringComparison.Ordinal)) return true;
        }

        return false;
    }

    /// <summary>The exit code, or null when it did not end in time (it is then killed).</summary>
    public int? WaitForExit(TimeSpan timeout)
    {
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            return null;
        }

        // The parameterless wait lets the redirected output finish arriving.
        process.WaitForExit();
        return process.ExitCode;
    }

    /// <summary>Asks the game to end as logging out would (SIGTERM), and waits for it.</summary>
    public int? Terminate(TimeSpan timeout)
    {
        using (var kill = Process.Start("kill", ["-TERM", process.Id.ToString()])) kill.WaitForExit();
        return WaitForExit(timeout);
    }

    public void Dispose()
    {
        if (!process.HasExited) process.Kill(entireProcessTree: true);
        process.Dispose();
        lines.Dispose();
    }

    private static TimeSpan Remaining(DateTime until)
    {
        var left = until - DateTime.UtcNow;
        return left > TimeSpan.Zero ? left : TimeSpan.Zero;
    }
}

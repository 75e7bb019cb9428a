using System.Diagnostics;
using System.Runtime;

namespace Quartzveil.Desktop;

/// <summary>
/// Runs a command of this program again in a child process that has the server collector. The game keeps the
/// workstation collector, whose young collections are short on a frame; but the solver plays on a dozen runtimes at
/// once, and the workstation collector stops every one of them while a single thread collects (13 s a solve
/// against 6.5 s). The collector is chosen when a process starts, so the only way to it is a process of its own.
/// </summary>
public static class ServerCollectorProcess
{
    /// <summary>
    /// The child's exit code, once it has run with this process's console; null when this process already has the
    /// server collector or no child could be started, and the command should run here.
    /// </summary>
    public static int? Run(IReadOnlyList<string> args)
    {
        if (GCSettings.IsServerGC || Environment.ProcessPath is not { } host) return null;
        var start = new ProcessStartInfo(host) { UseShellExecute = false };
        // Run as `dotnet quartzveil.dll …`, the host needs the program's own file again; an apphost does not.
        if (Path.GetFileNameWithoutExtension(host) == "dotnet") start.ArgumentList.Add(Environment.GetCommandLineArgs()[0]);
        foreach (var arg in args) start.ArgumentList.Add(arg);
        start.Environment["DOTNET_gcServer"] = "1";
        try
        {
            using var child = Process.Start(start);
            if (child is null) return null;
            child.WaitForExit();
            return child.ExitCode;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }
}

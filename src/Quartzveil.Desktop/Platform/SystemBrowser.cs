using System.ComponentModel;
using System.Diagnostics;
using Quartzveil.Engine;

namespace Quartzveil.Desktop;

/// <summary>
/// Opens web addresses in the user's browser. Only http and https get through, and the address is handed to
/// the platform's opener as one argument, never through a shell, so nothing in it can run as a command.
/// </summary>
public sealed class SystemBrowser : IUrlOpener
{
    private readonly Log log;
    private readonly Action<ProcessStartInfo> start;

    public SystemBrowser(Log log)
        : this(log, Start)
    {
    }

    /// <param name="start">Starts the opener; tests see here exactly what the system would be given.</param>
    internal SystemBrowser(Log log, Action<ProcessStartInfo> start)
    {
        this.log = log;
        this.start = start;
    }

    public void Open(string url)
    {
        if (!Runtime.IsWebAddress(url))
        {
            log.Warning($"Not opening {url}: only http and https addresses go to the browser.");
            return;
        }

        // The string as built, not a parsed Uri's print of it, which would rewrite the share texts' escapes.
        var info = new ProcessStartInfo(Opener()) { UseShellExecute = false };
        info.ArgumentList.Add(url);
        try
        {
            start(info);
            log.Info("Opened " + url);
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException)
        {
            log.Warning($"Could not open {url} in the browser ({info.FileName}: {e.Message}).");
        }
    }

    internal static string Opener() =>
        OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";

    private static void Start(ProcessStartInfo info)
    {
        using var process = Process.Start(info);
    }
}

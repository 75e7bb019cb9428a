using System.ComponentModel;
using System.Diagnostics;
using Quartzveil.Engine;

namespace Quartzveil.Desktop;

/// <summary>
/// Opens web addresses in the user's browser. Only http and https get through, and the address is handed to
/// the platform's opener as one argument, never through a shell, so nothing in it can run as a command.
/// </summary>
public sealed class SystemBrowser(Log log) : IUrlOpener
{
    public void Open(Uri url)
    {
        if (!url.IsAbsoluteUri || (url.Scheme != Uri.UriSchemeHttp && url.Scheme != Uri.UriSchemeHttps))
        {
            log.Warning($"Not opening {url}: only http and https addresses go to the browser.");
            return;
        }

        var start = new ProcessStartInfo(Opener()) { UseShellExecute = false };
        start.ArgumentList.Add(url.AbsoluteUri);
        try
        {
            using var process = Process.Start(start);
            log.Info("Opened " + url.AbsoluteUri);
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException)
        {
            log.Warning($"Could not open {url.AbsoluteUri} in the browser ({start.FileName}: {e.Message}).");
        }
    }

    internal static string Opener() =>
        OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
}

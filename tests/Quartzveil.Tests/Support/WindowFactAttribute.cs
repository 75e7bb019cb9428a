namespace Quartzveil.Tests;

/// <summary>A test that opens a real window: skipped, saying why, where there is no display to open it on.</summary>
[Xunit.Sdk.XunitTestCaseDiscoverer("Quartzveil.Tests.SkipSaysWhyDiscoverer", "Quartzveil.Tests")]
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) &&
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Skip = "needs a display (DISPLAY is not set); runs in CI under xvfb-run, and here with `xvfb-run -a dotnet test`";
        }
    }
}

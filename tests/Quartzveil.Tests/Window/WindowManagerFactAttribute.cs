namespace Quartzveil.Tests;

/// <summary>
/// A window test that needs a window manager as well as xdotool: skipped, saying why, where either is missing.
/// On CI (CI=true) nothing is skipped for a missing tool: the test fails and names the package.
/// </summary>
[Xunit.Sdk.XunitTestCaseDiscoverer("Quartzveil.Tests.SkipSaysWhyDiscoverer", "Quartzveil.Tests")]
public sealed class WindowManagerFactAttribute : FactAttribute
{
    public WindowManagerFactAttribute()
    {
        if (new XdotoolFactAttribute().Skip is { } noXdotool) Skip = noXdotool;
        else if (WindowManager.Path is null && !Xdotool.Required) Skip = WindowManager.Missing;
    }
}

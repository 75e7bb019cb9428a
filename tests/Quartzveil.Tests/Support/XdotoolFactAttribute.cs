namespace Quartzveil.Tests;

/// <summary>
/// A test that clicks in a real window through xdotool: skipped, saying why, where there is no display or no
/// xdotool. On CI (CI=true) a missing xdotool is not skipped: the test fails and names the package.
/// </summary>
[Xunit.Sdk.XunitTestCaseDiscoverer("Quartzveil.Tests.SkipSaysWhyDiscoverer", "Quartzveil.Tests")]
public sealed class XdotoolFactAttribute : FactAttribute
{
    public XdotoolFactAttribute()
    {
        if (new WindowFactAttribute().Skip is { } noDisplay) Skip = noDisplay;
        else if (Xdotool.Path is null && !Xdotool.Required) Skip = Xdotool.Missing;
    }
}

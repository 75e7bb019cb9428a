using System.Diagnostics;

namespace Quartzveil.Tests;

/// <summary>A CI-sized run of tests/kill/kill-harness.sh; the script itself takes a run count for the long version.</summary>
public class KillHarnessTests
{
    [Fact]
    public async Task A_save_survives_kills_at_random_moments()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return; // the harness is a bash script with kill -9

        var start = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(Repo.Root, "tests", "kill", "kill-harness.sh"));
        start.ArgumentList.Add("30");
        start.Environment["QUARTZVEIL"] = "dotnet " + Path.Combine(AppContext.BaseDirectory, "quartzveil.dll");
        using var harness = Process.Start(start)!;
        var errors = harness.StandardError.ReadToEndAsync();
        var output = await harness.StandardOutput.ReadToEndAsync();
        await harness.WaitForExitAsync();

        Assert.True(harness.ExitCode == 0, output + await errors);
    }
}

/*
 * Holds the service's configuration to two promises: the app id in the game's content settings is
 * in the service's own list, read straight from the repository's files, and a bad value makes the
 * start throw instead of yielding a running host.
 */
using System.Text.Json;

namespace Quartzveil.ClearService.Tests;

public sealed class SettingsTests
{
    [Fact]
    public void The_shipped_settings_know_the_game_app_id()
    {
        // ServiceHost passes an app id of its own, so only reading both files here shows that they
        // disagree.
        var root = FindRepoRoot();
        using var game = JsonDocument.Parse(File.ReadAllText(Path.Combine(root, "content", "settings.json")));
        using var service = JsonDocument.Parse(File.ReadAllText(Path.Combine(root, "src", "Quartzveil.ClearService", "appsettings.json")));

        var appId = game.RootElement.GetProperty("appID").GetString();
        var apps = service.RootElement.GetProperty("ClearService").GetProperty("Apps").EnumerateArray().Select(a => a.GetString());
        Assert.Contains(appId, apps);
    }

    // A mistyped setting stops the start, rather than a service that trusts the wrong proxies or
    // fails every request.
    [Theory]
    [InlineData("ClearService:PermitLimit=0")]
    [InlineData("ClearService:WindowSeconds=0")]
    [InlineData("ClearService:KnownProxies:0=proxy.example")]
    [InlineData("ClearService:KnownNetworks:0=10.0.0.0/40")]
    [InlineData("ClearService:Ipv6PrefixLength=0")]
    [InlineData("ClearService:Ipv6PrefixLength=129")]
    public async Task A_bad_setting_refuses_to_start(string setting)
    {
        var error = await Assert.ThrowsAsync<InvalidOperationException>(() => ServiceHost.StartAsync(null, setting));
        // The message must name the setting at fault: "ClearService:KnownProxies:0=proxy.example"
        // is cut to "KnownProxies".
        Assert.Contains(setting.Split('=')[0].Split(':')[1], error.Message);
    }

    private static string FindRepoRoot()
    {
        // Climbs from the test binaries' folder to the nearest ancestor holding
        // content/settings.json; Parent is null at the drive's root, which ends the loop.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "content", "settings.json"))) return dir.FullName;
        }

        throw new DirectoryNotFoundException("no content/settings.json above " + AppContext.BaseDirectory);
    }
}

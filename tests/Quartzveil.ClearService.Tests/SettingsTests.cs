using System.Text.Json;

namespace Quartzveil.ClearService.Tests;

public sealed class SettingsTests
{
    [Fact]
    public void The_shipped_settings_know_the_game_app_id()
    {
        var root = FindRepoRoot();
        using var game = JsonDocument.Parse(File.ReadAllText(Path.Combine(root, "content", "settings.json")));
        using var service = JsonDocument.Parse(File.ReadAllText(Path.Combine(root, "src", "Quartzveil.ClearService", "appsettings.json")));

        var appId = game.RootElement.GetProperty("appID").GetString();
        var apps = service.RootElement.GetProperty("ClearService").GetProperty("Apps").EnumerateArray().Select(a => a.GetString());
        Assert.Contains(appId, apps);
    }

    private static string FindRepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "content", "settings.json"))) return dir.FullName;
        }

        throw new DirectoryNotFoundException("no content/settings.json above " + AppContext.BaseDirectory);
    }
}

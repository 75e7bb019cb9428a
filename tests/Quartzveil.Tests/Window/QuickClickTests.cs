using System.Text.Json;

namespace Quartzveil.Tests;

/// <summary>
/// Clicks in the played window, through the X server as a mouse or trackpad makes them. xdotool's click puts
/// the press and the release into one batch of window events, as a quick trackpad tap does, so Raylib alone
/// would see neither.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class QuickClickTests : IDisposable
{
    // The window at 450 × 800 shows the canvas at half size; the right arrow (770, 1210, 110, 110) turns N → E → S → W → N.
    private const string ArrowRightX = "412";
    private const string ArrowRightY = "632";

    private readonly string dir = Directory.CreateTempSubdirectory("qv-click-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [XdotoolFact]
    public void Every_click_turns_once_however_quick()
    {
        Assert.True(Xdotool.Path is not null, Xdotool.Missing);
        var data = Path.Combine(dir, "data");
        using var game = GameProcess.Start("--data-dir", data, "--lang", "en", "--scene", "main", "--window-size", "450x800", "--verbose");
        Assert.True(game.WaitForLine("START VIEW", TimeSpan.FromMinutes(1)), game.Output + game.Errors);
        var window = Xdotool.Run("search", "--sync", "--onlyvisible", "--pid", game.Id.ToString()).Split('\n')[0];
        Xdotool.Run("mousemove", "--window", window, ArrowRightX, ArrowRightY);

        for (var i = 0; i < 3; i++) Click("click", "1");
        AssertView(data, "W");

        for (var i = 0; i < 3; i++) Click("mousedown", "1", "sleep", "0.1", "mouseup", "1");
        AssertView(data, "S");

        Assert.Equal(0, game.Terminate(TimeSpan.FromMinutes(1)));
    }

    private static void Click(params string[] how)
    {
        Xdotool.Run(how);
        // Long enough for the turn to happen and be saved before the next click, short of a double click.
        Thread.Sleep(500);
    }

    /// <summary>The saved view becomes <paramref name="expected"/> and stays there: no click is lost, none counts twice.</summary>
    private static void AssertView(string data, string expected)
    {
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(5);
        var view = SavedView(data);
        while (view != expected && DateTime.UtcNow < until)
        {
            Thread.Sleep(50);
            view = SavedView(data);
        }

        Thread.Sleep(300);
        view = SavedView(data);
        Assert.True(
            view == expected,
            $"the saved view is {view ?? "missing"}, not {expected}. Clicks too quick for Raylib are recovered from the X server's " +
            "raw button events, through libXi (Debian: libxi6).");
    }

    private static string? SavedView(string data)
    {
        try
        {
            using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "prefs.json")));
            return prefs.RootElement.GetProperty("strings").TryGetProperty("CurrentFrame", out var frame) ? frame.GetString() : null;
        }
        catch (Exception e) when (e is IOException or JsonException or KeyNotFoundException)
        {
            return null;
        }
    }
}

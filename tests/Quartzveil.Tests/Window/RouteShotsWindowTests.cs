using System.Text.RegularExpressions;
using SkiaSharp;

namespace Quartzveil.Tests;

/// <summary>
/// The whole game in the real window: tests/scenarios/route.txt played by the executable with --shots, its ending
/// asking a clear-number service of this test's own. The pictures stay in the test's output folder, route-shots/,
/// for whoever wants to look at them (tools/route-shots.sh makes them anywhere).
/// </summary>
[Collection(WindowCollection.Name)]
public sealed partial class RouteShotsWindowTests
{
    private static readonly string Route = Path.Combine(Repo.Root, "tests", "scenarios", "route.txt");

    [WindowFact]
    public async Task The_route_plays_in_the_window_and_leaves_a_picture_of_every_screen_it_passes()
    {
        var shots = Path.Combine(AppContext.BaseDirectory, "route-shots");
        if (Directory.Exists(shots)) Directory.Delete(shots, recursive: true);
        var data = Directory.CreateTempSubdirectory("qv-route-window-").FullName;
        try
        {
            (int Code, string Output) run;
            await using (var clear = await LocalClearService.StartAsync())
            {
                run = GameProcess.Run(
                    new Dictionary<string, string> { ["QUARTZVEIL_CLEAR_HOST"] = clear.Host },
                    "--scene", "loading", "--data-dir", data, "--lang", "en", "--script", Route, "--shots", shots);
            }

            Assert.True(run.Code == 0, run.Output);
            var names = Directory.GetFiles(shots, "*.png").Select(f => Path.GetFileNameWithoutExtension(f)!).Order(StringComparer.Ordinal).ToList();
            Assert.Contains($"shots: {names.Count} screenshots in {shots}", run.Output, StringComparison.Ordinal);

            // Numbered from 001 without a gap, and each one a change from the one before.
            var screens = names.Select((name, i) =>
            {
                Assert.StartsWith($"{i + 1:000}-", name, StringComparison.Ordinal);
                return name[4..];
            }).ToList();
            for (var i = 1; i < screens.Count; i++) Assert.NotEqual(screens[i - 1], screens[i]);

            // Every view the route stands in, the screens around the room, and the card of every item it holds.
            var text = File.ReadAllText(Route);
            var expected = ActiveView().Matches(text).Select(m => m.Groups[1].Value)
                .Concat(["loading", "GUITitle", "GUIHowTo", "Nowloading", "guiWhite", "guiEd", "HouseAdInterstitial"])
                .Concat(SlotItem().Matches(text).Select(m => "ItemDetail-" + m.Groups[1].Value))
                .Distinct();
            var shown = screens.SelectMany(s => s.Split('-')).Concat(screens.SelectMany(ItemCards)).ToHashSet(StringComparer.Ordinal);
            Assert.All(expected, screen => Assert.True(shown.Contains(screen), $"no screenshot shows {screen}"));
            Assert.Equal("title-GUITitle", screens[^1]);

            // Real pictures of the window, all of one size, none of them one flat colour.
            (int, int)? size = null;
            foreach (var name in names)
            {
                using var picture = SKBitmap.Decode(Path.Combine(shots, name + ".png"));
                Assert.True(picture is not null, $"{name}.png is no picture");
                size ??= (picture.Width, picture.Height);
                Assert.Equal(size, (picture.Width, picture.Height));
                Assert.False(IsOneColour(picture), $"{name}.png looks blank");
            }
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    // A sparse grid, not one or two points: a screen of mostly Cream may have Cream wherever two points fall.
    private static bool IsOneColour(SKBitmap picture)
    {
        var first = picture.GetPixel(0, 0);
        for (var y = 0; y < 24; y++)
        for (var x = 0; x < 24; x++)
        {
            if (picture.GetPixel(x * (picture.Width - 1) / 23, y * (picture.Height - 1) / 23) != first) return false;
        }

        return true;
    }

    // "Bench-ItemDetail-Hammer" holds the card "ItemDetail-Hammer".
    private static IEnumerable<string> ItemCards(string screen)
    {
        var at = screen.IndexOf("ItemDetail-", StringComparison.Ordinal);
        if (at >= 0) yield return string.Join('-', screen[at..].Split('-').Take(2));
    }

    [GeneratedRegex(@"^expect active Views/\w+/(\w+)\r?$", RegexOptions.Multiline)]
    private static partial Regex ActiveView();

    [GeneratedRegex(@"^expect slot \d = (\w+)\r?$", RegexOptions.Multiline)]
    private static partial Regex SlotItem();
}

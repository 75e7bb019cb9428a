using System.Diagnostics;
using SkiaSharp;

namespace Quartzveil.Tests;

/// <summary>The real executable in a real window.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("qv-window-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [WindowFact]
    public void The_game_opens_on_the_start_view_and_draws_it()
    {
        using var bitmap = Screenshot("frames 10\nexpect active Views/north/N");
        // The exit door is Teal in the middle of the wall; the banner band at the bottom is Cream.
        AssertNear(0x3D7EA6, At(bitmap, 450, 480));
        AssertNear(0xF4EBD9, At(bitmap, 450, 1580));
        var colours = new HashSet<uint>();
        for (var y = 0; y < bitmap.Height; y += 7)
        {
            for (var x = 0; x < bitmap.Width; x += 7) colours.Add((uint)bitmap.GetPixel(x, y));
        }

        Assert.True(colours.Count > 50, $"only {colours.Count} colours: the window looks blank");
    }

    [WindowFact]
    public void The_bar_shows_the_given_items_and_rings_the_selected_one()
    {
        using var bitmap = Screenshot("give KeyTanaDoor1\ngive Rose\ngive Cat\ntap Inventory/slots/slot2\nframes 10");
        // The Mustard ring sits just outside the left edge of the selected slot (2) only; a free slot (1) is plain
        // Cream inside.
        AssertNear(0xE9B44C, At(bitmap, 308, 1415));
        AssertFar(0xE9B44C, At(bitmap, 34, 1415));
        AssertNear(0xF4EBD9, At(bitmap, 235, 1415));
    }

    /// <summary>
    /// desktop.json is read on the window's thread as play begins: as a pipe it held a black window for ever, deaf to
    /// SIGTERM; as a link to /dev/zero it ate the memory. The window now plays with its choices unset and ends in
    /// order at SIGTERM, its log written and the data folder free again.
    /// </summary>
    [WindowFact]
    public void A_desktop_json_that_is_no_regular_file_is_ignored_and_SIGTERM_still_ends_the_game()
    {
        foreach (var place in new[] { "named pipe", "link to /dev/zero" })
        {
            var data = Path.Combine(dir, place.Replace(' ', '-').Replace('/', '-'));
            Directory.CreateDirectory(data);
            var settings = Path.Combine(data, "desktop.json");
            if (place == "named pipe") Process.Start("mkfifo", settings).WaitForExit();
            else File.CreateSymbolicLink(settings, "/dev/zero");

            using var game = GameProcess.Start("--data-dir", data, "--lang", "en", "--scene", "title", "--verbose");
            Assert.True(game.WaitForLine("Singleton START.", TimeSpan.FromMinutes(1)), $"{place}:\n{game.Output}\n{game.Errors}");
            // Long enough for the window's thread to reach its first frames, where desktop.json is read.
            Thread.Sleep(1500);

            Assert.True(game.Terminate(TimeSpan.FromSeconds(20)) == 0, $"{place}: no clean end at SIGTERM\n{game.Output}\n{game.Errors}");
            Assert.Contains("Singleton START.", File.ReadAllText(Path.Combine(data, "quartzveil.log")));
            using var free = Quartzveil.Engine.DataFolderLock.Take(data);
            Assert.NotNull(free);
        }
    }

    /// <summary>Plays a scenario in the window on fresh data and returns the screenshot taken at its end.</summary>
    private SKBitmap Screenshot(string scenario)
    {
        var shot = Path.Combine(dir, "shot.png");
        var script = Path.Combine(dir, "look.txt");
        File.WriteAllText(script, $"{scenario}\nscreenshot {shot}\n");
        var data = Path.Combine(dir, Path.GetRandomFileName());

        var (code, output) = GameProcess.Run("--data-dir", data, "--lang", "en", "--scene", "main", "--script", script);

        Assert.True(code == 0, output);
        return SKBitmap.Decode(shot) ?? throw new InvalidOperationException("the screenshot does not decode");
    }

    /// <summary>The pixel at a design position, for a window that shows the whole 900 × 1600 canvas.</summary>
    private static SKColor At(SKBitmap bitmap, float x, float y)
    {
        var scale = Math.Min(bitmap.Width / 900f, bitmap.Height / 1600f);
        var left = (bitmap.Width - 900 * scale) / 2;
        var top = (bitmap.Height - 1600 * scale) / 2;
        return bitmap.GetPixel((int)(left + x * scale), (int)(top + y * scale));
    }

    private static void AssertNear(int rgb, SKColor actual)
    {
        var expected = new SKColor((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);
        var distance = Math.Abs(expected.Red - actual.Red) + Math.Abs(expected.Green - actual.Green) + Math.Abs(expected.Blue - actual.Blue);
        Assert.True(distance < 40, $"expected about {expected}, found {actual}");
    }

    private static void AssertFar(int rgb, SKColor actual)
    {
        var expected = new SKColor((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);
        var distance = Math.Abs(expected.Red - actual.Red) + Math.Abs(expected.Green - actual.Green) + Math.Abs(expected.Blue - actual.Blue);
        Assert.True(distance >= 40, $"expected anything but {expected}, found {actual}");
    }

}

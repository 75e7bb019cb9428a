using System.Diagnostics;
using SkiaSharp;

namespace Quartzveil.Tests;

/// <summary>The screens in the real window: the letterbox comes from the scene's camera, in any window shape.</summary>
[Collection(NativeWindowCollection.Name)]
public sealed class ScreensWindowTests : IDisposable
{
    private const uint Ink = 0x2B2D42;
    private const uint Cream = 0xF4EBD9;
    private readonly string dir = Directory.CreateTempSubdirectory("qv-screens-window-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>A wide window gets bars left and right, a tall one above and below, in the AspectCamera's Ink.</summary>
    [WindowFact]
    public void The_letterbox_follows_the_window_shape_in_the_cameras_bar_colour()
    {
        // At 900 × 800 the 9:16 canvas is 450 wide, which leaves 225 of bar on either side, so x =
        // 10 lies well inside a bar.
        using (var wide = Shot("900x800"))
        {
            Near(Ink, wide.GetPixel(10, wide.Height / 2));
            Near(Ink, wide.GetPixel(wide.Width - 10, wide.Height / 2));
            Near(Cream, wide.GetPixel(wide.Width / 2, 4)); // the canvas fills the height
        }

        using var tall = Shot("500x1300");
        Near(Ink, tall.GetPixel(tall.Width / 2, 10));
        Near(Ink, tall.GetPixel(tall.Width / 2, tall.Height - 10));
        Near(Cream, tall.GetPixel(4, tall.Height / 2)); // and here its width
    }

    /// <summary>In this process: the window is resized while the title shows, and the camera re-fits the letterbox.</summary>
    [WindowFact]
    public void A_resized_window_keeps_the_letterbox()
    {
        using var game = new ShippedGame("title");
        using var window = Quartzveil.Desktop.GameWindow.Open(game.Runtime.Log, paced: false, (540, 960));
        var shot = Path.Combine(dir, "resized.png");
        // The window's size goes to the game first, then the game steps, then the result is drawn,
        // so each picture is laid out for the size read in the same round.
        void Frames(int n)
        {
            for (var i = 0; i < n; i++)
            {
                window.UpdateScreenFacts(game.Runtime.System);
                game.Frames();
                window.Present(game.Runtime);
            }
        }

        Frames(3);
        Raylib_cs.Raylib.SetWindowSize(1000, 600);
        Frames(10);
        Assert.True(window.Present(game.Runtime, shot));

        using var bitmap = SKBitmap.Decode(shot)!;
        Assert.True(bitmap.Width > bitmap.Height, $"the window did not take its new size: {bitmap.Width} x {bitmap.Height}");
        Near(Ink, bitmap.GetPixel(10, bitmap.Height / 2));
        Near(Ink, bitmap.GetPixel(bitmap.Width - 10, bitmap.Height / 2));
        Near(Cream, bitmap.GetPixel(bitmap.Width / 2, 4));
        // At 1000 × 600 the canvas is 337.5 wide and its left edge is at 331.25, so the samples at
        // x = 327 and x = 335 pin that edge to within a few pixels.
        var canvasWidth = bitmap.Height * 9f / 16f;
        Near(Ink, bitmap.GetPixel((int)((bitmap.Width - canvasWidth) / 2) - 4, bitmap.Height / 2));
        Near(Cream, bitmap.GetPixel((int)((bitmap.Width - canvasWidth) / 2) + 4, 4));
    }

    /// <summary>
    /// The played window, started as a player starts it: the first scene's fittings see the size the window
    /// really has (the window opens while that scene is made), in a window or in full screen as desktop.json
    /// remembers; once the window is resized, the next scene's fittings see the new size.
    /// </summary>
    [WindowFact]
    public void The_first_scene_sees_the_window_it_is_drawn_in_and_a_later_one_the_resized_window()
    {
        foreach (var fullscreen in new[] { false, true })
        {
            var content = Path.Combine(dir, "content");
            Directory.CreateDirectory(Path.Combine(content, "scenes"));
            File.WriteAllText(Path.Combine(content, "scenes", "first.yaml"), DisplayFittingTests.FittedScene);
            File.WriteAllText(Path.Combine(content, "scenes", "second.yaml"), DisplayFittingTests.FittedScene);
            var data = Path.Combine(dir, fullscreen ? "full" : "windowed");
            Directory.CreateDirectory(data);
            new Quartzveil.Desktop.DesktopSettings { Fullscreen = fullscreen }.Save(data);
            var launch = new Quartzveil.Game.GameLaunch { ContentDir = content, DataDir = data, Language = "en", Scene = "first" };
            var watcher = new SizeWatcher(resize: !fullscreen);

            Assert.Equal(0, Quartzveil.Desktop.WindowStart.Play(launch, null, watcher));

            var (planned, real) = (watcher.Planned, watcher.Real);
            Assert.True(planned == real, $"full screen {fullscreen}: the first scene was made for {planned}, the window is {real}");
            var ratios = watcher.Lines.Where(l => l.StartsWith("base:", StringComparison.Ordinal)).ToList();
            Assert.Equal("base:1.777778 now:" + (real.Height / (float)real.Width).ToString("G7", System.Globalization.CultureInfo.InvariantCulture), ratios[0]);
            if (fullscreen) continue;
            Assert.Equal(["base:1.777778 now:2"], ratios.Skip(1));
        }
    }

    /// <summary>Notes the first frame's sizes; then, in a window, resizes it to 600 x 1200 and loads the second scene.</summary>
    private sealed class SizeWatcher(bool resize) : Quartzveil.Desktop.IPlayWatcher
    {
        private int frames;

        public (int Width, int Height) Planned { get; private set; }

        public (int Width, int Height) Real { get; private set; }

        public List<string> Lines { get; } = [];

        public void BeforeFrame(Quartzveil.Engine.Runtime runtime, Quartzveil.Desktop.GameWindow window)
        {
            // Before the window tells the runtime its size: what the first scene was made for.
            if (frames++ > 0) return;
            Planned = (runtime.System.ScreenWidth, runtime.System.ScreenHeight);
            Real = (Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());
        }

        public void AfterFrame(Quartzveil.Engine.Runtime runtime, Quartzveil.Desktop.GameWindow window)
        {
            if (frames == 1 && resize) Raylib_cs.Raylib.SetWindowSize(600, 1200);
            if (resize && runtime.SceneName == "first" && runtime.System.ScreenWidth == 600) runtime.LoadScene("second");
            if (!resize || runtime.SceneName == "second" || frames > 600)
            {
                Lines.AddRange(runtime.Log.Entries.Select(e => e.Text));
                runtime.RequestQuit();
                // Raylib remembers full screen past the window's close; the next window of this process is not to start in it.
                if (Raylib_cs.Raylib.IsWindowFullscreen()) Raylib_cs.Raylib.ToggleFullscreen();
            }
        }
    }

    private SKBitmap Shot(string size)
    {
        var shot = Path.Combine(dir, size + ".png");
        var script = Path.Combine(dir, size + ".txt");
        File.WriteAllText(script, $"frames 5\nscreenshot {shot}\n");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = Repo.Root };
        foreach (var a in new[]
                 {
                     Path.Combine(AppContext.BaseDirectory, "quartzveil.dll"), "--data-dir", Path.Combine(dir, size), "--scene", "title",
                     "--window-size", size, "--script", script,
                 })
        {
            start.ArgumentList.Add(a);
        }

        using var process = Process.Start(start)!;
        // Both pipes are read while the game runs; a full pipe that nobody reads would block the
        // game and the wait below would run out.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(2))) process.Kill(entireProcessTree: true);
        Assert.True(process.ExitCode == 0, output.Result + errors.Result);
        return SKBitmap.Decode(shot) ?? throw new InvalidOperationException("the screenshot does not decode");
    }

    /// <summary>
    /// Sums the differences of the three channels and allows less than 40 for drawing tolerance.
    /// Ink and Cream are 542 apart, so one cannot pass for the other.
    /// </summary>
    private static void Near(uint rgb, SKColor actual)
    {
        var distance = Math.Abs((byte)(rgb >> 16) - actual.Red) + Math.Abs((byte)(rgb >> 8) - actual.Green) + Math.Abs((byte)rgb - actual.Blue);
        Assert.True(distance < 40, $"expected about #{rgb:X6}, found {actual}");
    }
}

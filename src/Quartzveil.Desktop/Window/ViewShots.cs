using System.Text;
using Quartzveil.Engine;

namespace Quartzveil.Desktop;

/// <summary>
/// A screenshot of every screen a scenario in the window passes (<c>--shots DIR</c>): each time
/// <see cref="ShownScreen"/> changes, numbered in order and named after the screen. A screen is taken once it has
/// stood for a sixth of a second (the loading overlay stands for a fifth), so that what opens with a little animation is well under way, or just before
/// the scenario's next tap or key when that comes sooner, so that a view a script only passes through is taken too.
/// </summary>
public sealed class ViewShots(string folder)
{
    private const int SettleFrames = 10;
    private readonly List<string> saved = [];
    private string? shown;
    private bool pending;
    private int frames;

    public string Folder { get; } = folder;

    public IReadOnlyList<string> Saved => saved;

    /// <summary>Before a frame: a screen not yet taken is taken now when this frame's input may leave it.</summary>
    public void BeforeFrame(GameWindow window, Runtime runtime, InputSnapshot input)
    {
        if (pending && (input.Pressed || input.Released || input.BackReleased)) Take(window, runtime);
    }

    /// <summary>After a frame has been shown.</summary>
    public void AfterFrame(GameWindow window, Runtime runtime)
    {
        var now = ShownScreen.Of(runtime);
        if (now != shown)
        {
            shown = now;
            pending = true;
            frames = 0;
            return;
        }

        if (pending && ++frames >= SettleFrames) Take(window, runtime);
    }

    /// <summary>The scenario has ended: the screen it ended on, if not taken yet.</summary>
    public void Finish(GameWindow window, Runtime runtime)
    {
        if (pending) Take(window, runtime);
    }

    /// <summary>A restart shows a new run: whatever the last one showed and was not taken is gone with it.</summary>
    public void Restarting()
    {
        shown = null;
        pending = false;
    }

    private void Take(GameWindow window, Runtime runtime)
    {
        pending = false;
        var path = System.IO.Path.Combine(Folder, $"{saved.Count + 1:000}-{FileName(shown!)}.png");
        if (!window.Present(runtime, path)) throw new IOException($"screenshot {path}: the image could not be saved");
        saved.Add(path);
    }

    // "main DustboxOpen ItemDetail-KeyTanaDoor1" → "main-DustboxOpen-ItemDetail-KeyTanaDoor1": letters, digits and dashes.
    internal static string FileName(string screen)
    {
        var sb = new StringBuilder();
        foreach (var c in screen)
        {
            if (char.IsAsciiLetterOrDigit(c) || c == '_') sb.Append(c);
            else if (sb.Length > 0 && sb[^1] != '-') sb.Append('-');
        }

        return sb.ToString().TrimEnd('-');
    }
}

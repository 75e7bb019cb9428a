namespace Quartzveil.Tests;

/// <summary>
/// Minimising the played window is the app going into the background: the game pauses until the window is
/// back. The window manager minimises it, as the player's click on its title bar button would.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class MinimiseTests : IDisposable
{
    private const string Paused = "The window is minimised: the game pauses.";
    private const string Resumed = "The window is back: the game goes on.";

    private readonly string dir = Directory.CreateTempSubdirectory("qv-minimise-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [WindowManagerFact]
    public void Minimising_pauses_the_game_until_the_window_is_back()
    {
        using var manager = WindowManager.Start();
        using var game = GameProcess.Start("--data-dir", Path.Combine(dir, "data"), "--lang", "en", "--scene", "title", "--verbose");
        var window = Xdotool.Run("search", "--sync", "--onlyvisible", "--pid", game.Id.ToString()).Split('\n')[0];
        // A few frames first: the window is drawn and playing before it goes.
        Assert.True(game.WaitForLine("Singleton START.", TimeSpan.FromMinutes(1)), game.Output + game.Errors);
        Thread.Sleep(500);

        // Asked again while it has not gone: on a busy machine the window manager may not have taken the screen
        // when the first request comes, and an unmanaged window cannot be minimised.
        var paused = false;
        for (var asked = 0; asked < 5 && !paused; asked++)
        {
            Xdotool.Run("windowminimize", window);
            paused = game.WaitForLine(Paused, TimeSpan.FromSeconds(2));
        }

        Assert.True(paused, $"no \"{Paused}\" after the window was minimised:\n{game.Output}\n{game.Errors}");
        // Minimised for a while: the loop must neither draw nor stall, or the way back is never noticed.
        Thread.Sleep(1000);

        Xdotool.Run("windowactivate", "--sync", window);
        Assert.True(game.WaitForLine(Resumed, TimeSpan.FromSeconds(10)), $"no \"{Resumed}\" after the window came back:\n{game.Output}\n{game.Errors}");
        Assert.Equal(0, game.Terminate(TimeSpan.FromMinutes(1)));
    }
}

/*
 * Checks when Start puts up the StartOver card, what each answer to it does to the save, and that
 * the card shields the page under it. AtStart brings a game to the how-to page, and the tests then
 * tap Start. Cat_isCleared serves as the witness: it is 1 as long as the save survives.
 */
using Quartzveil.Engine;

namespace Quartzveil.Tests;

/// <summary>Start on the how-to page, reached through New Game, over a saved game.</summary>
public class StartOverTests
{
    /// <summary>The desktop asks first, and only when there is a save to lose; a phone starts at once, as it always has.</summary>
    [Theory]
    [InlineData(RuntimePlatform.Desktop, true, true)]
    [InlineData(RuntimePlatform.Desktop, false, false)]
    [InlineData(RuntimePlatform.Android, true, false)]
    public void Start_asks_before_it_deletes_a_saved_game_only_on_the_desktop(RuntimePlatform platform, bool saved, bool asks)
    {
        using var game = AtStart(platform, saved);
        game.Tap("/GUIHowTo/Start");

        Assert.Equal(asks, game["/GUIHowTo/StartOver"].ActiveInHierarchy);
        // Half a second (30 frames) leaves ample time for the room to load, so still being on the
        // title means that Start is held back by the question.
        game.Wait(0.5);
        Assert.Equal(asks ? "title" : "main", game.Runtime.SceneName);
        Assert.Equal(asks && saved, game.Preferences.GetInt("Cat_isCleared") == 1);
    }

    [Theory]
    [InlineData("Yes")]
    [InlineData("No")]
    [InlineData("back key")]
    public void Yes_starts_over_and_No_or_the_back_key_return_to_the_title_with_the_save_kept(string answer)
    {
        using var game = AtStart(RuntimePlatform.Desktop, saved: true);
        game.Tap("/GUIHowTo/Start");
        if (answer == "back key") game.Back();
        else game.Tap("/GUIHowTo/StartOver/" + answer);
        game.Wait(0.5);

        var startedOver = answer == "Yes";
        Assert.Equal(startedOver ? "main" : "title", game.Runtime.SceneName);
        Assert.Equal(!startedOver, game.Preferences.GetInt("Cat_isCleared") == 1);
        // What follows looks at pages of the title scene, which the room has replaced after Yes.
        if (startedOver) return;
        Assert.True(game["/GUITitle"].ActiveInHierarchy);
        Assert.False(game["/GUIHowTo"].ActiveInHierarchy);
        Assert.False(game.Runtime.QuitRequested);
    }

    [Fact]
    public void The_open_card_takes_the_taps_meant_for_the_page_beneath()
    {
        using var game = AtStart(RuntimePlatform.Desktop, saved: true);
        game.Tap("/GUIHowTo/Start");
        // Tap cannot be used here, because it asserts that the named object is what the pointer
        // hits. The point is worked out the same way and the click stepped by hand, so that it
        // lands on the card instead.
        foreach (var beneath in new[] { "/GUIHowTo/Back", "/GUIHowTo/Start" })
        {
            var o = game[beneath];
            var at = o.WorldPlacement.TransformPoint(o.Tap!.Local.Center);
            Assert.Equal("/GUIHowTo/StartOver", game.Runtime.HitTest(at)?.Path);
            game.Step(new InputSnapshot { Pointer = at, Pressed = true });
            game.Step(new InputSnapshot { Pointer = at, Released = true });
        }

        // Gives a load that slipped through time to show itself before the checks.
        game.Wait(0.5);

        Assert.True(game["/GUIHowTo/StartOver"].ActiveInHierarchy);
        Assert.Equal("title", game.Runtime.SceneName);
        Assert.Equal(1, game.Preferences.GetInt("Cat_isCleared"));
    }

    // The how-to page with Start, through New Game; a save holds one solved panel.
    private static ShippedGame AtStart(RuntimePlatform platform, bool saved)
    {
        var preferences = new MemoryPreferenceStore();
        if (saved)
        {
            preferences.SetInt("isSaved", 1);
            preferences.SetInt("Cat_isCleared", 1);
        }

        var game = new ShippedGame("title", platform: platform, preferences: preferences);
        game.Frames();
        // With a save the title starts on Continue, and either arrow switches to New Game. Without
        // one the arrows are inactive, so tapping here would fail.
        if (saved) game.Tap("/GUITitle/ArrowR");
        game.Tap("/GUITitle/NewGame");
        Assert.True(game["/GUIHowTo/Start"].ActiveInHierarchy);
        return game;
    }
}

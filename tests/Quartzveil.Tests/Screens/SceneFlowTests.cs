/*
 * Drives the shipped game frame by frame through its scenes (loading, title, main, ed) and checks
 * which scene, page, sound, log line and ad state each input leads to. Most tests boot a
 * ShippedGame straight into a scene, step it with Frames, Wait, Tap or Back, then read the
 * Runtime; tests that need the managers from the title go through ArrivedIn instead. Time is
 * simulated: Wait turns seconds into frames of 1/60 s, so delays are checked by stepping to just
 * before and just after them. One test swaps the shipped content for a small TestWorld scene to
 * record the order of ad messages.
 */
using Quartzveil.Engine;
using Quartzveil.Game;

namespace Quartzveil.Tests;

public class SceneFlowTests
{
    /// <summary>
    /// Brackets the five-second delay: 10 frames plus 282 (4.7 s) make 292, about 4.87 s, still
    /// loading; 12 more make 304, about 5.07 s, and the title must be there. The gear's ten frames
    /// give -10, so the turn is one degree a frame in the negative direction.
    /// </summary>
    [Fact]
    public void The_start_up_gear_turns_a_degree_a_frame_and_leads_to_the_title_after_five_seconds()
    {
        using var game = new ShippedGame("loading");
        var gear = game["/Gear"];
        game.Frames(10);
        Assert.Equal(-10f, gear.LocalRotation, 3);
        game.Wait(4.7);
        Assert.Equal("loading", game.Runtime.SceneName);
        game.Wait(0.2);
        Assert.Equal("title", game.Runtime.SceneName);

        // The managers made at start-up live on, and their doubles in the title removed themselves.
        Assert.Single(game.Runtime.Roots, r => r.Name == "AdManager");
        // Assert.Single fails on none as well as on two, so these checks catch a manager lost in
        // the scene change as much as a double that stayed.
        Assert.Single(game.Runtime.Roots, r => r.Name == "Singleton");
        Assert.Single(game.Runtime.Log.Entries, e => e.Text == "Singleton START.");
        Assert.Single(game.Runtime.Log.Entries, e => e.Text == "Call ShowBannerAd();");
    }

    /// <summary>
    /// On Android the click must change nothing, and the timer alone brings the title. The closing
    /// five-second wait serves both rows: it runs the Android timer out, and on the desktop it
    /// shows that the title stays put and that leaving early makes no second Singleton.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.Desktop, "title")]
    [InlineData(RuntimePlatform.Android, "loading")]
    public void A_click_on_the_start_up_screen_goes_on_to_the_title_at_once_on_the_desktop(RuntimePlatform platform, string after)
    {
        using var game = new ShippedGame("loading", platform: platform);
        game.Frames(10);
        // A click is two steps at one point, pressed in the first frame and released in the next.
        game.Step(new InputSnapshot { Pointer = new(450, 800), Pressed = true });
        game.Step(new InputSnapshot { Pointer = new(450, 800), Released = true });
        game.Frames(2);
        Assert.Equal(after, game.Runtime.SceneName);
        game.Wait(5);
        Assert.Equal("title", game.Runtime.SceneName);
        Assert.Single(game.Runtime.Roots, r => r.Name == "Singleton");
    }

    /// <summary>
    /// The paused wait asks for 600 frames, twice what the loading screen needs to move on, so an
    /// unchanged scene and an unchanged gear show that stepping has no effect while paused. After
    /// resuming, five seconds are enough by themselves to reach the title.
    /// </summary>
    [Fact]
    public void In_the_background_no_frames_run()
    {
        using var game = new ShippedGame("loading");
        game.Frames(10);
        game.Runtime.SetPaused(true);
        game.Wait(10);
        Assert.Equal(("loading", -10f), (game.Runtime.SceneName, game["/Gear"].LocalRotation));
        game.Runtime.SetPaused(false);
        game.Wait(5);
        Assert.Equal("title", game.Runtime.SceneName);
    }

    /// <summary>
    /// The store starts empty, so isSaved is absent and there is nothing to continue. With one
    /// choice left, the arrows are hidden too.
    /// </summary>
    [Fact]
    public void Without_a_save_the_title_offers_New_Game_alone()
    {
        using var game = new ShippedGame("title");
        game.Frames();
        Assert.True(game["/GUITitle/NewGame"].ActiveInHierarchy);
        Assert.False(game["/GUITitle/Continue"].ActiveInHierarchy);
        Assert.False(game["/GUITitle/ArrowL"].ActiveInHierarchy);
        Assert.False(game["/GUITitle/ArrowR"].ActiveInHierarchy);
    }

    /// <summary>
    /// Only isSaved is set; that alone makes the title start on Continue. ArrowL brings New Game
    /// and ArrowR brings Continue back.
    /// </summary>
    [Fact]
    public void With_a_save_the_title_offers_Continue_and_the_arrows_switch_with_a_click()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("isSaved", 1);
        using var game = new ShippedGame("title", preferences: prefs);
        game.Frames();
        Assert.True(game["/GUITitle/Continue"].ActiveInHierarchy);
        Assert.False(game["/GUITitle/NewGame"].ActiveInHierarchy);

        // The count is taken before the taps, so SoundsSince returns only what they started: one
        // Button for each arrow.
        var sounds = game.Runtime.SoundsStarted.Count;
        game.Tap("/GUITitle/ArrowL");
        Assert.True(game["/GUITitle/NewGame"].ActiveInHierarchy);
        game.Tap("/GUITitle/ArrowR");
        Assert.True(game["/GUITitle/Continue"].ActiveInHierarchy);
        Assert.Equal(["Button", "Button"], game.SoundsSince(sounds));
    }

    /// <summary>
    /// Both routes open the same page, so Start has to depend on the button that led there. Back is
    /// offered either way.
    /// </summary>
    [Theory]
    [InlineData("NewGame", true)]
    [InlineData("HowTo", false)]
    public void The_how_to_page_has_Start_only_when_reached_through_New_Game(string button, bool start)
    {
        using var game = new ShippedGame("title");
        game.Frames();
        if (button == "HowTo") game.Tap("/GUITitle/HowTo");
        else game.Tap("/GUITitle/NewGame");
        Assert.False(game["/GUITitle"].ActiveInHierarchy);
        Assert.Equal(start, game["/GUIHowTo/Start"].ActiveInHierarchy);
        Assert.True(game["/GUIHowTo/Back"].ActiveInHierarchy);
    }

    [Theory]
    [InlineData("HowTo", "/GUIHowTo")]
    [InlineData("Infomation", "/GUIinfomation")]
    public void One_back_press_on_a_page_returns_to_the_title_and_does_not_also_quit(string button, string page)
    {
        using var game = new ShippedGame("title");
        game.Frames();
        game.Tap("/GUITitle/" + button);
        Assert.True(game[page].ActiveInHierarchy);

        game.Back();
        Assert.True(game["/GUITitle"].ActiveInHierarchy);
        Assert.False(game[page].ActiveInHierarchy);
        Assert.False(game.Runtime.QuitRequested);
        // The extra frame catches a quit that the same press would trigger one frame late, once
        // the title is active again. Only the second press, made on the title itself, may ask to
        // quit.
        game.Frames();
        Assert.False(game.Runtime.QuitRequested);

        game.Back();
        Assert.True(game.Runtime.QuitRequested);
    }

    /// <summary>Each link button of the title and the information page, in both languages, with its click.</summary>
    [Theory]
    [InlineData("en", "/GUIinfomation", "Orvane", "https://quartzveil.example/ien/")]
    [InlineData("ja", "/GUIinfomation", "Orvane", "https://quartzveil.example/i/")]
    [InlineData("en", "/GUIinfomation", "Halvor", "https://halvor.example/")]
    [InlineData("en", "/GUITitle", "Info01", "https://quartzveil.example/quartzveil2/support_en.html")]
    [InlineData("ja", "/GUITitle", "Info01", "https://quartzveil.example/quartzveil2/support.html")]
    [InlineData("en", "/GUITitle", "MoreApp", "https://apps.quartzveil.example/developer?id=quartzveil")]
    [InlineData("en", "/GUITitle", "Line", "https://line.me/R/msg/text/?+APP+%5bRoom+Escape+QUARTZVEIL2%5d++Enjoy+play+together%21%21+%23QUARTZVEIL%20https%3a%2f%2fquartzveil.example%2fien")]
    [InlineData("en", "/GUITitle", "Facebook", "https://www.facebook.com/sharer/sharer.php?u=https%3a%2f%2fquartzveil.example%2fien")]
    public void The_link_buttons_open_their_page_in_the_players_language(string language, string screen, string button, string url)
    {
        using var game = new ShippedGame("title", language);
        game.Frames();
        // The information page has to be opened first: Tap asserts that the button is the
        // front-most tap area at its centre. The sound count is taken after this tap, so its click
        // is not counted.
        if (screen == "/GUIinfomation") game.Tap("/GUITitle/Infomation");

        var sounds = game.Runtime.SoundsStarted.Count;
        game.Tap(screen + "/" + button);
        Assert.Equal([url], game.Urls.Opened);
        Assert.Equal(["Button"], game.SoundsSince(sounds));
        Assert.True(game[screen].ActiveInHierarchy);
    }

    /// <summary>
    /// The save names frame E, yet the room must open on the north view, which shows that the saved
    /// position is really gone. isCleared has to outlive the deletion.
    /// </summary>
    [Fact]
    public void Start_deletes_the_progress_but_keeps_the_cleared_mark_and_loads_the_room()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("isSaved", 1);
        prefs.SetInt("isCleared", 1);
        prefs.SetString("CurrentFrame", "E");
        // The phone's Start, which asks nothing; the desktop's asks first (StartOverTests).
        using var game = new ShippedGame("title", platform: RuntimePlatform.Android, preferences: prefs);
        game.Frames();
        // With a save the title shows Continue first, so New Game must be brought up before it can
        // be tapped.
        game.Tap("/GUITitle/ArrowL");
        game.Tap("/GUITitle/NewGame");
        game.Tap("/GUIHowTo/Start");
        Assert.True(game["/Nowloading"].ActiveInHierarchy);
        // Checked before any waiting: the progress is deleted by the tap itself, while the scene
        // changes only in the 15 frames that follow.
        Assert.False(prefs.Strings.ContainsKey("CurrentFrame"));
        Assert.Equal(1, prefs.GetInt("isCleared", 0));
        game.Wait(0.25);
        Assert.Equal("main", game.Runtime.SceneName);
        Assert.True(game["/Views/north/N"].ActiveInHierarchy);
    }

    /// <summary>
    /// The back press lands while the load is pending. It must neither cancel the load, which would
    /// leave the overlay up for good, nor count as a quit. With no save, the desktop's Start asks
    /// nothing, so one tap is enough.
    /// </summary>
    [Fact]
    public void The_back_key_after_Start_does_not_strand_the_player_behind_the_overlay()
    {
        using var game = new ShippedGame("title");
        game.Frames();
        game.Tap("/GUITitle/NewGame");
        game.Tap("/GUIHowTo/Start");
        game.Back();
        game.Wait(0.25);
        Assert.Equal("main", game.Runtime.SceneName);
        Assert.False(game.Runtime.QuitRequested);
    }

    /// <summary>
    /// CurrentFrame "E" must open /Views/east/E, the counterpart of the north view that a fresh
    /// start gives. Settings.data is static, so reading the clock's mark there shows that Continue
    /// carried the stored values over from the preferences.
    /// </summary>
    [Fact]
    public void Continue_loads_the_save_and_the_room_opens_where_it_was_left()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("isSaved", 1);
        prefs.SetString("CurrentFrame", "E");
        prefs.SetInt("Clock_isCleared", 1);
        using var game = new ShippedGame("title", preferences: prefs);
        game.Frames();
        game.Tap("/GUITitle/Continue");
        game.Wait(0.25);
        Assert.Equal("main", game.Runtime.SceneName);
        Assert.True(game["/Views/east/E"].ActiveInHierarchy);
        Assert.Equal(1, Settings.data["Clock_isCleared"]);
    }

    /// <summary>Each way back to the title: the overlay, "Button", the ad requests in order, the title 0.2 s later.</summary>
    [Theory]
    [InlineData("main", "back key")]
    [InlineData("main", "title button")]
    [InlineData("ed", "back key")]
    [InlineData("ed", "back button")]
    public void Every_way_back_to_the_title_shows_the_overlay_and_asks_for_the_interstitial_first(string scene, string how)
    {
        using var game = ArrivedIn(scene);
        var ads = game.Runtime.Roots.Single(r => r.Name == "AdManager").GetComponent<AdManager>()!;
        // Raised by hand so that both scenes begin with the flag up; finding it down afterwards
        // then shows that the way back lowered it.
        ads.ShowInterstital2 = true;
        var log = game.Runtime.Log.Entries.Count;
        var sounds = game.Runtime.SoundsStarted.Count;

        switch (how)
        {
            case "back key": game.Back(); break;
            case "title button": game.Tap("/HUD/TitleButton"); break;
            default:
                // The ending's button is tapped only after a further 2.1 s. The log count is taken
                // again after that wait, so that lines written meanwhile cannot pass for the ad
                // request.
                game.Wait(2.1);
                log = game.Runtime.Log.Entries.Count;
                game.Tap("/edManager/guiEd/BackToTitle");
                break;
        }

        Assert.True(game["/Nowloading"].ActiveInHierarchy);
        Assert.Contains("Button", game.SoundsSince(sounds));
        Assert.False(ads.ShowInterstital2);
        Assert.Contains(game.LogSince(log), l => l.StartsWith("Call ShowInterstitial() : IsLoaded->True", StringComparison.Ordinal));
        // Brackets the 0.2 s delay: after 9 frames (0.15 s) the old scene must still be running,
        // and after 6 more (0.25 s in all) the title must have replaced it.
        game.Wait(0.15);
        Assert.Equal(scene, game.Runtime.SceneName);
        game.Wait(0.1);
        Assert.Equal("title", game.Runtime.SceneName);
    }

    /// <summary>
    /// The order is the point here: disarming must come before the interstitial request. The real
    /// AdManager gives way to a recorder under the same object name, which lists the messages as
    /// they arrive. The empty title scene gives the way back somewhere to lead.
    /// </summary>
    [Fact]
    public void The_game_arms_the_return_ad_at_start_and_disarms_it_before_asking_for_the_interstitial()
    {
        using var world = new TestWorld(
            """
            objects:
              - { name: AdManager, components: [AdRequestRecorder] }
              - name: SoundManager
                components: [SoundManager]
                children: [{ name: Button, sound: Button }]
              - { name: Overlay, active: false }
              - name: GameManager
                components: [{ GameManager: { nowloading: /Overlay } }]
            """,
            clips: ["Button"],
            otherScenes: new() { ["title"] = "objects: []" });
        world.Frames();
        // Fetched once and compared twice: the list grows as messages come in, so the second
        // comparison covers the whole history, including the arming at start.
        var heard = world["AdManager"].GetComponent<AdRequestRecorder>()!.Heard;
        Assert.Equal(["SetEnableInterstital2"], heard);

        world.Runtime.Step(1f / 60f, new InputSnapshot { BackReleased = true });
        Assert.Equal(["SetEnableInterstital2", "SetDisableInterstital2", "ShowInterstitial"], heard);
        Assert.True(world["Overlay"].ActiveSelf);
        Assert.Equal("Button", world.Runtime.SoundsStarted[^1]);
    }

    [Fact]
    public void The_escape_goes_to_the_ending_at_once_with_the_return_ad_still_armed()
    {
        using var game = ArrivedIn("main");
        var ads = game.Runtime.Roots.Single(r => r.Name == "AdManager").GetComponent<AdManager>()!;
        Assert.True(ads.ShowInterstital2);
        var log = game.Runtime.Log.Entries.Count;

        // Sent by name straight to the GameManager object, without playing the escape. The message
        // is spelt GoToEd but the log line GotoEd, so the two strings must not be unified.
        game.Runtime.Messages.Send(game["/GameManager"], "GoToEd");
        game.Frames();

        // A single frame has run, so this way out has no 0.2 s delay, unlike the ways back to the
        // title.
        Assert.Equal("ed", game.Runtime.SceneName);
        Assert.Equal("GotoEd", game.LogSince(log)[0]);
        Assert.DoesNotContain(game.LogSince(log), l => l.Contains("ShowInterstitial", StringComparison.Ordinal));
        Assert.True(ads.ShowInterstital2);
    }

    /// <summary>
    /// Covers the link that the test above skips: starting the Escape animation must by itself end
    /// in the ending, within 186 frames (3.1 s).
    /// </summary>
    [Fact]
    public void The_escape_animation_of_the_room_sends_the_player_to_the_ending()
    {
        using var game = ArrivedIn("main");
        new GameHooks().Goto(game.Runtime, "Escape");
        game.Wait(3.1);
        Assert.Equal("ed", game.Runtime.SceneName);
    }

    [Fact]
    public void A_platform_without_a_back_key_ignores_it()
    {
        using var game = new ShippedGame("main", platform: RuntimePlatform.IPhone);
        game.Back();
        // Longer than the 0.2 s that a way back to the title takes, so a change of scene that was
        // merely delayed would show up here.
        game.Wait(0.3);
        Assert.Equal("main", game.Runtime.SceneName);
        Assert.False(game["/Nowloading"].ActiveInHierarchy);
    }

    /// <summary>Through the title, as a player arrives, so the persistent managers exist.</summary>
    internal static ShippedGame ArrivedIn(string scene, RuntimePlatform platform = RuntimePlatform.Desktop, IReadOnlyDictionary<string, string>? settings = null)
    {
        // The caller owns the returned game and must dispose it. LoadScene jumps from the title
        // without any button, and the one-second wait lets the scene start up; it also outlasts
        // the 0.5 s that ShippedGame's ads take to load. The scene is checked here so that a
        // failed arrival is not mistaken for a failure of the behaviour under test.
        var game = new ShippedGame("title", platform: platform, settings: settings);
        game.Frames();
        game.Runtime.LoadScene(scene);
        game.Wait(1);
        Assert.Equal(scene, game.Runtime.SceneName);
        return game;
    }
}

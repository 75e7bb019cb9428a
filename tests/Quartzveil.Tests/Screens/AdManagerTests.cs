/*
 * Runs the shipped game's scenes headlessly and checks how its ads behave by what can be seen from
 * outside: root objects, log lines, opened URLs and whether the cover is up. Several tests start a
 * ShippedGame with HouseAdOptions that fix the load time, close delay or failure rate, let game
 * time pass with Frames or Wait, then drive the AdManager that Manager finds among the roots. Two
 * build a Runtime by hand, one with RecordingNetwork to catch the ids asked for and one with no
 * network. An ad can be shown only once its load time has passed, so the waits before each check
 * matter.
 */
using Quartzveil.Engine;
using Quartzveil.Game;

namespace Quartzveil.Tests;

public class AdManagerTests
{
    /// <summary>
    /// Made without Japanese art, so it serves the fallback case as it stands; the language test
    /// adds that art to a copy made by "with", which leaves this shared card unchanged.
    /// </summary>
    private static readonly HouseAdCard Card = new("ads/banner-lighthouse.svg", "ads/card-lighthouse.svg", "https://quartzveil.example/lighthouse/");

    /// <summary>
    /// The return-to-app ad runs in the game scene while armed, nowhere else; on the desktop a window restored is no
    /// return to the app, and shows it only when the content's settings ask for it.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.Android, false, "main", true, true)]
    [InlineData(RuntimePlatform.Android, false, "main", false, false)]
    [InlineData(RuntimePlatform.Android, false, "title", true, false)]
    [InlineData(RuntimePlatform.Android, false, "ed", true, false)]
    [InlineData(RuntimePlatform.Desktop, false, "main", true, false)]
    [InlineData(RuntimePlatform.Desktop, true, "main", true, true)]
    [InlineData(RuntimePlatform.Desktop, true, "title", true, false)]
    public void Pause_and_resume_show_the_cover_and_the_second_network_only_in_play(RuntimePlatform platform, bool desktopAsksForIt, string scene, bool armed, bool shows)
    {
        var settings = desktopAsksForIt ? new Dictionary<string, string> { [AdManager.ReturnAdOnDesktopSetting] = "true" } : null;
        using var game = SceneFlowTests.ArrivedIn(scene, platform, settings);
        var manager = Manager(game);
        // Set by hand after arrival, because entering "main" arms the manager by itself
        // (Without_the_second_network_the_cover_still_comes_and_goes asserts that); the unarmed
        // row would otherwise run armed.
        manager.ShowInterstital2 = armed;
        var log = game.Runtime.Log.Entries.Count;

        // The cover must be up as soon as the pause is delivered, before another frame runs, so no
        // Frames call comes between this and the assert.
        game.Runtime.SetPaused(true);
        Assert.Equal(shows, manager.loading!.ActiveInHierarchy);
        game.Runtime.SetPaused(false);
        game.Frames();

        Assert.Equal(shows, game.Runtime.Roots.Any(r => r.Name == HouseAdView.SecondName));
        // The log follows a wider rule than the cover: the scene plays no part. On Android in
        // "title" while armed, both lines are written though shows is false.
        var returnsToApp = armed && (platform != RuntimePlatform.Desktop || desktopAsksForIt);
        Assert.Equal(returnsToApp
            ? ["applicationWillResignActive or onPause ******", "applicationDidBecomeActive or onResume ******"]
            : [], game.LogSince(log).Where(l => l.StartsWith("application", StringComparison.Ordinal)));
        // Brackets the cover's life after the return: still up after 0.9 s plus the frames already
        // run, gone 0.2 s later, so about one second in all.
        game.Wait(0.9);
        Assert.Equal(shows, manager.loading.ActiveInHierarchy);
        game.Wait(0.2);
        Assert.False(manager.loading.ActiveInHierarchy);
    }

    [Fact]
    public void An_interstitial_asked_for_before_it_loaded_is_not_shown_nor_remembered()
    {
        // With a load of 2 s, the first call below comes while the ad is still loading.
        using var game = new ShippedGame("title", ads: new HouseAdOptions { Cards = [Card], LoadSeconds = 2 });
        game.Frames();
        var manager = Manager(game);

        manager.ShowInterstitial();
        Assert.Equal("Call ShowInterstitial() : IsLoaded->False", game.Runtime.Log.Entries[^1].Text);
        // Passes the 2 s load with half a second to spare; a remembered request would put the ad
        // on screen during this wait.
        game.Wait(2.5);
        Assert.DoesNotContain(game.Runtime.Roots, r => r.Name == HouseAdView.FirstName);

        manager.ShowInterstitial();
        Assert.Equal("Call ShowInterstitial() : IsLoaded->True", game.Runtime.Log.Entries[^1].Text);
        Assert.Contains(game.Runtime.Roots, r => r.Name == HouseAdView.FirstName);
    }

    [Fact]
    public void Closing_the_interstitial_after_its_count_loads_a_new_one_at_once()
    {
        // A load time of 0 has the ad ready after the first frames, so only the one-second close
        // count holds the test up.
        using var game = new ShippedGame("title", ads: new HouseAdOptions { Cards = [Card], LoadSeconds = 0, CloseAfterSeconds = 1 });
        game.Frames();
        var manager = Manager(game);
        // Kept so that the last assert can tell a newly created ad from the old one loaded again.
        var first = manager.interstitial;
        manager.ShowInterstitial();

        // Not yet: the close control counts down, and the ad swallows what the title would take.
        game.Tap("/HouseAdInterstitial/Close");
        game.Back();
        Assert.False(game.Runtime.QuitRequested);
        Assert.Contains(game.Runtime.Roots, r => r.Name == HouseAdView.FirstName);

        // Lets the one-second count run out, so that the same tap that was ignored above now
        // closes the ad.
        game.Wait(1);
        var log = game.Runtime.Log.Entries.Count;
        game.Tap("/HouseAdInterstitial/Close");
        // Roots may still list a destroyed object, so only one that is not destroyed counts as an
        // ad left open.
        Assert.DoesNotContain(game.Runtime.Roots, r => r.Name == HouseAdView.FirstName && !r.Destroyed);
        // The whole log since the tap is compared, so the order matters: the closing is handled
        // first, and the new load follows from it with no further call by the test.
        Assert.Equal(["HandleInterstitialAdClosed", "Load InterstitialAd"], game.LogSince(log));
        Assert.NotSame(first, manager.interstitial);
    }

    [Fact]
    public void The_ads_card_and_the_banner_open_their_game_through_the_browser()
    {
        using var game = new ShippedGame("title", ads: new HouseAdOptions { Cards = [Card], LoadSeconds = 0.5 });
        game.Frames();
        // The banner's root is there from the start, and stays without children until its load of
        // 0.5 s is over; the 0.6 s wait below then gives it the card to tap.
        Assert.Empty(game.Runtime.Roots.Single(r => r.Name == "HouseAdBanner").Children);
        game.Wait(0.6);
        game.Tap("/HouseAdBanner/Card");
        Manager(game).ShowInterstitial();
        game.Tap("/HouseAdInterstitial/Card");
        Assert.Equal([Card.Url, Card.Url], game.Urls.Opened);
    }

    /// <summary>The house ads are ours, so a Japanese player gets them in Japanese where the card has the art.</summary>
    [Theory]
    [InlineData("ja", true, "ads/banner-lighthouse-ja.svg", "ads/card-lighthouse-ja.svg")]
    [InlineData("en", true, "ads/banner-lighthouse.svg", "ads/card-lighthouse.svg")]
    [InlineData("ja", false, "ads/banner-lighthouse.svg", "ads/card-lighthouse.svg")]
    public void The_house_ads_show_the_art_of_the_players_language(string language, bool hasJapanese, string banner, string card)
    {
        // The three rows cover the choice: "ja" with Japanese art takes the -ja files, "en"
        // ignores them although they exist, and "ja" without them falls back to the default art
        // instead of showing nothing.
        var shown = hasJapanese ? Card with { BannerSpriteJa = "ads/banner-lighthouse-ja.svg", CardSpriteJa = "ads/card-lighthouse-ja.svg" } : Card;
        using var game = new ShippedGame("title", language, ads: new HouseAdOptions { Cards = [shown], LoadSeconds = 0 });
        game.Frames(2);
        Manager(game).ShowInterstitial();
        Assert.Equal((banner, card), (game["/HouseAdBanner/Card"].Sprite!.Path, game["/HouseAdInterstitial/Card"].Sprite!.Path));
    }

    [Fact]
    public void Every_shipped_house_ad_has_its_art_in_both_languages()
    {
        var library = new SceneLibrary(Repo.Content, GameLaunch.Registry);
        var cards = HouseAdOptions.Read(Path.Combine(Repo.Content, "settings.json"), library.Settings).Cards;
        // Needed because Assert.All passes on an empty list, which would let settings without any
        // card through.
        Assert.NotEmpty(cards);
        Assert.All(cards, c =>
        {
            string[] art = [c.BannerSprite, c.CardSprite, c.BannerSpriteJa ?? "", c.CardSpriteJa ?? ""];
            Assert.All(art, a => Assert.True(File.Exists(Path.Combine(Repo.Content, "sprites", a)), a + " is missing"));
            // Catches one drawing entered twice, such as the English banner listed as the Japanese
            // one too, which would leave three distinct names. Only art within one card is
            // compared; two cards may share a file.
            Assert.Equal(4, art.Distinct().Count());
        });
    }

    [Fact]
    public void Failed_loads_leave_the_band_empty_and_the_interstitial_never_loaded()
    {
        // A failure rate of 1 makes the loads fail, and with no load time they have done so well
        // within the second waited.
        using var game = new ShippedGame("title", ads: new HouseAdOptions { Cards = [Card], LoadSeconds = 0, FailureRate = 1 });
        game.Wait(1);
        Assert.Empty(game.Runtime.Roots.Single(r => r.Name == "HouseAdBanner").Children);
        Assert.False(Manager(game).interstitial!.IsLoaded);
    }

    [Fact]
    public void A_second_ad_manager_removes_itself_and_makes_no_second_banner()
    {
        using var game = new ShippedGame("loading");
        // Long enough for "loading" to hand over to "title" by itself, which is where a second
        // manager could appear beside the first.
        game.Wait(5.2);
        Assert.Equal("title", game.Runtime.SceneName);
        Assert.Single(game.Runtime.Roots, r => r.Name == "AdManager" && !r.Destroyed);
        Assert.Single(game.Runtime.Roots, r => r.Name == "HouseAdBanner");
        // A single load line shows that the surplus manager goes before it asks for an
        // interstitial of its own.
        Assert.Single(game.Runtime.Log.Entries, e => e.Text == "Load InterstitialAd");
    }

    [Fact]
    public void Without_the_second_network_the_cover_still_comes_and_goes()
    {
        var game = new ShippedGame("title", platform: RuntimePlatform.Android, ads: new HouseAdOptions { Cards = [Card], SecondNetwork = false });
        using (game)
        {
            game.Frames();
            game.Runtime.LoadScene("main");
            game.Frames(2);
            var manager = Manager(game);
            // Nothing in this test arms the manager, so this also proves that arriving in "main"
            // does.
            Assert.True(manager.ShowInterstital2);
            game.Runtime.SetPaused(true);
            Assert.True(manager.loading!.ActiveInHierarchy);
            game.Runtime.SetPaused(false);
            game.Wait(1.1);
            Assert.False(manager.loading.ActiveInHierarchy);
            Assert.DoesNotContain(game.Runtime.Roots, r => r.Name == HouseAdView.SecondName);
            // A missing second network is an ordinary setup: the return must pass without an ad
            // and without an error in the log.
            Assert.DoesNotContain(game.Runtime.Log.Entries, e => e.Text.Contains("AD ERR", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void ShowInterstitial2_does_nothing_until_LoadInterstitial2()
    {
        using var game = new ShippedGame("title");
        game.Frames();
        var manager = Manager(game);
        var log = game.Runtime.Log.Entries.Count;
        manager.ShowInterstitial2();
        // Not even an "IsLoaded->False" line is written, unlike in
        // A_run_given_no_ad_network_is_shown_no_ad, where LoadInterstitial2 has been called and
        // the ad exists but is not loaded.
        Assert.Empty(game.LogSince(log));
        manager.LoadInterstitial2();
        game.Wait(1);
        manager.ShowInterstitial2();
        Assert.Equal(["Load InterstitialAd2", "Call ShowInterstitial2() : IsLoaded->True"], game.LogSince(log));
    }

    [Theory]
    [InlineData(RuntimePlatform.IPhone, "iOS_")]
    [InlineData(RuntimePlatform.Android, "Android_")]
    [InlineData(RuntimePlatform.Desktop, "Android_")]
    public void Each_platform_asks_with_its_own_ad_ids(RuntimePlatform platform, string prefix)
    {
        var network = new RecordingNetwork();
        var runtime = new Runtime(new RuntimeOptions
        {
            Scenes = new SceneLibrary(Repo.Content, GameLaunch.Registry),
            Preferences = new MemoryPreferenceStore(),
            Log = new Log(echoToStdout: false),
            System = new SystemFacts { Platform = platform },
            Ads = _ => new AdNetworks(network),
        });
        runtime.Boot("title");
        var manager = runtime.Roots.Single(r => r.Name == "AdManager").GetComponent<AdManager>()!;
        // Booting asks for the banner and the first interstitial only; the second id is asked for
        // by this call, which is why it comes last in the expected list.
        manager.LoadInterstitial2();
        runtime.Shutdown();

        var settings = runtime.Scenes.Settings;
        Assert.Equal([settings.Get(prefix + "Banner_ID"), settings.Get(prefix + "Interstitial_ID"), settings.Get(prefix + "Interstitial_ID2")], network.Asked);
        // The equality above would also hold if both sides were blank, so the ids are checked for
        // their length as well.
        Assert.All(network.Asked, id => Assert.Equal(38, id.Length));
    }

    /// <summary>A run given no ad network (a tool's, a test's) asks as it always does and is shown nothing.</summary>
    [Fact]
    public void A_run_given_no_ad_network_is_shown_no_ad()
    {
        var runtime = new Runtime(new RuntimeOptions
        {
            Scenes = new SceneLibrary(Repo.Content, GameLaunch.Registry),
            Preferences = new MemoryPreferenceStore(),
            Log = new Log(echoToStdout: false),
        });
        runtime.Boot("title");
        var manager = runtime.Roots.Single(r => r.Name == "AdManager").GetComponent<AdManager>()!;
        manager.LoadInterstitial2();
        // 120 steps of 1/60 s make 2 s of game time, so a load that was merely slow has had its
        // chance before the ads are asked for.
        for (var i = 0; i < 120; i++) runtime.Step(1f / 60f, InputSnapshot.None);
        manager.ShowInterstitial();
        manager.ShowInterstitial2();
        runtime.Shutdown();

        Assert.Equal(
            ["Call ShowInterstitial() : IsLoaded->False", "Call ShowInterstitial2() : IsLoaded->False"],
            runtime.Log.Entries.Select(e => e.Text).Where(t => t.StartsWith("Call ShowInterstitial", StringComparison.Ordinal)));
        Assert.DoesNotContain(runtime.Roots, r => r.Name.StartsWith("HouseAd", StringComparison.Ordinal));
    }

    /// <summary>
    /// Single throws when there is no live manager or more than one, so each use also checks that
    /// exactly one is left. Destroyed ones are skipped because a removed duplicate may still be
    /// listed.
    /// </summary>
    private static AdManager Manager(ShippedGame game) =>
        game.Runtime.Roots.Single(r => r.Name == "AdManager" && !r.Destroyed).GetComponent<AdManager>()!;

    /// <summary>
    /// One object plays the network and both kinds of ad: each Create method notes the id and
    /// returns the object itself, so the manager has something to hold while nothing is loaded or
    /// drawn.
    /// </summary>
    private sealed class RecordingNetwork : IAdNetwork, IBannerAd, IInterstitialAd
    {
        /// <summary>
        /// The interface demands the event, but this ad never closes, so handlers are dropped
        /// instead of stored.
        /// </summary>
        public event Action? Closed
        {
            add { }
            remove { }
        }

        /// <summary>
        /// Ids in the order they were asked for; the test compares the order too.
        /// </summary>
        public List<string> Asked { get; } = [];

        public bool IsLoaded => false;

        public IBannerAd CreateBanner(string unitId)
        {
            Asked.Add(unitId);
            return this;
        }

        public IInterstitialAd CreateInterstitial(string unitId)
        {
            Asked.Add(unitId);
            return this;
        }

        public void Load()
        {
        }

        public void Show()
        {
        }

        public void Destroy()
        {
        }
    }
}

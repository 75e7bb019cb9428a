using Quartzveil.Engine;

namespace Quartzveil.Game;

/// <summary>
/// The banner for the whole run, the interstitial shown on each way back to the title, and the return-to-app
/// advertisement of the second network while the game scene is open. Persistent, on the object "AdManager".
/// </summary>
public class AdManager : Component, ILeadsTo
{
    public string iOS_Banner_ID = "";
    public string Android_Banner_ID = "";
    public string iOS_Interstitial_ID = "";
    public string Android_Interstitial_ID = "";
    public string iOS_Interstitial_ID2 = "";
    public string Android_Interstitial_ID2 = "";
    public IInterstitialAd? interstitial;
    public IInterstitialAd? interstitial2;
    public static SceneObject? instance => GameState.Current.Kept<AdManager>();
    public SceneObject? loading;
    public bool ShowInterstital2;

    /// <summary>The second network's settings.</summary>
    public string secondNetworkApiKey = "";
    public string secondNetworkSpotId = "";

    /// <summary>The setting ("true") that gives a desktop window the phone's return-to-app ad as well.</summary>
    public const string ReturnAdOnDesktopSetting = "returnAdOnDesktop";

    /// <summary>
    /// Compared as whole, case-sensitive names, so "title" is excluded but "title2" would not be.
    /// </summary>
    private static readonly string[] NoReturnAdScenes = ["loading", "title", "ed"];

    private bool returnAdOnDesktop;

    // The ids are settings of the game, not of a scene.
    public override void OnCreated()
    {
        var s = Runtime.Scenes.Settings;
        iOS_Banner_ID = s.Get("iOS_Banner_ID");
        Android_Banner_ID = s.Get("Android_Banner_ID");
        iOS_Interstitial_ID = s.Get("iOS_Interstitial_ID");
        Android_Interstitial_ID = s.Get("Android_Interstitial_ID");
        iOS_Interstitial_ID2 = s.Get("iOS_Interstitial_ID2");
        Android_Interstitial_ID2 = s.Get("Android_Interstitial_ID2");
        secondNetworkApiKey = s.Get("secondNetworkApiKey");
        secondNetworkSpotId = s.Get("secondNetworkSpotId");
        returnAdOnDesktop = s.Get(ReturnAdOnDesktopSetting) == "true";
    }

    public override void OnStart()
    {
        if (!GameState.KeepFirst(this)) return;
        loading = Object.Children.Count > 0 ? Object.Children[0] : null;
        try
        {
            ShowBannerAd();
            LoadInterstitial();
            Runtime.SecondAds?.Load(secondNetworkApiKey, secondNetworkSpotId);
        }
        catch (Exception e)
        {
            Runtime.Log.Info(e.Message + ": AD ERR****");
        }
    }

    // An iPhone build takes the iOS ids; every other platform (the desktop's house ads too) the Android ones.
    private bool IPhone => Runtime.System.Platform == RuntimePlatform.IPhone;

    private string BannerId => IPhone ? iOS_Banner_ID : Android_Banner_ID;

    private string InterstitialId => IPhone ? iOS_Interstitial_ID : Android_Interstitial_ID;

    private string InterstitialId2 => IPhone ? iOS_Interstitial_ID2 : Android_Interstitial_ID2;

    public void ShowBannerAd()
    {
        Runtime.Log.Info("Call ShowBannerAd();");
        Runtime.Ads.CreateBanner(BannerId).Load();
    }

    public void LoadInterstitial()
    {
        Runtime.Log.Info("Load InterstitialAd");
        // A previous one is dropped, not destroyed.
        interstitial = Runtime.Ads.CreateInterstitial(InterstitialId);
        // Subscribed on each new ad, because the handler replaces the object: close, load,
        // subscribe again.
        interstitial.Closed += HandleInterstitialAdClosed;
        interstitial.Load();
    }

    public void ShowInterstitial()
    {
        if (interstitial is null) return;
        Runtime.Log.Info("Call ShowInterstitial() : IsLoaded->" + (interstitial.IsLoaded ? "True" : "False"));
        // An ad that is not ready is skipped, not queued; the caller gets no signal.
        if (interstitial.IsLoaded) interstitial.Show();
    }

    public void HandleInterstitialAdClosed()
    {
        Runtime.Log.Info("HandleInterstitialAdClosed");
        LoadInterstitial();
    }

    public void DestroyInterstitial()
    {
        if (interstitial is null) return;
        Runtime.Log.Info("Interstitial Destroy");
        interstitial.Destroy();
    }

    public void LoadInterstitial2()
    {
        Runtime.Log.Info("Load InterstitialAd2");
        interstitial2 = Runtime.Ads.CreateInterstitial(InterstitialId2);
        interstitial2.Closed += HandleInterstitialAdClosed2;
        interstitial2.Load();
    }

    public void ShowInterstitial2()
    {
        if (interstitial2 is null) return;
        Runtime.Log.Info("Call ShowInterstitial2() : IsLoaded->" + (interstitial2.IsLoaded ? "True" : "False"));
        if (interstitial2.IsLoaded) interstitial2.Show();
    }

    public void HandleInterstitialAdClosed2()
    {
        Runtime.Log.Info("HandleInterstitialAdClosed2");
        LoadInterstitial2();
    }

    public void DestroyInterstitial2()
    {
        if (interstitial2 is null) return;
        Runtime.Log.Info("Interstitial2 Destroy");
        interstitial2.Destroy();
    }

    public void SetEnableInterstital2() => ShowInterstital2 = true;

    public void SetDisableInterstital2() => ShowInterstital2 = false;

    public override void OnAppPaused(bool paused)
    {
        if (!ShowInterstital2 || !ReturnsToApp) return;
        var inPlay = !NoReturnAdScenes.Contains(Runtime.SceneName);
        if (paused)
        {
            Runtime.Log.Info("applicationWillResignActive or onPause ******");
            if (inPlay) loading?.SetActive(true);
            return;
        }

        Runtime.Log.Info("applicationDidBecomeActive or onResume ******");
        if (!inPlay) return;
        Runtime.SecondAds?.Show();
        if (loading is not null) SendMessage(loading, "TimerStart");
    }

    public IEnumerable<SceneObject> Destinations() => Leads.Of(loading);

    // A phone's app left and come back to is a return to the app; a desktop window minimised and restored is the
    // player looking at something else for a while, and an advertisement there would look like a fault.
    private bool ReturnsToApp => Runtime.System.Platform != RuntimePlatform.Desktop || returnAdOnDesktop;
}

namespace Vantaworks;

/// <summary>
/// The one door between whatever wants adverts and the ad integration that shows them. The
/// integration plugs its operations into the request hooks and raises the notice hooks; the facade
/// also owns the no-ads flag that a purchase turns on for good.
/// </summary>
public static class VantaAds
{
    public const string SAVE_KEY = "no.ads";

    private static string _placementInterstitial = "";
    private static string _placementRewarded = "";
    private static bool noAds;
    private static bool _bannerHidden;

    // Request hooks: set by the ad integration, raised by callers.
    public static Action? ShowInterstitial;
    public static Action? ShowRewarded;
    public static Action? HideBanner;

    // Notice hooks: raised by the ad integration.
    public static Action? OnShowBanner;
    public static Action? OnFailBanner;
    public static Action? OnShowInterstitial;
    public static Action? OnCloseInterstitial;
    public static Action? OnFailInterstitial;
    public static Action? OnShowRewarded;
    public static Action? OnCloseRewarded;
    public static Action? OnFailRewarded;
    public static Action? OnEarnRewarded;
    public static Action? OnClickBanner;
    public static Action? OnClickInterstitial;
    public static Action? OnClickRewarded;

    /// <summary>Placement of the next interstitial request, for the integration.</summary>
    public static string placementInterstitial => _placementInterstitial;

    /// <summary>Placement of the next rewarded request, for the integration.</summary>
    public static string placementRewarded => _placementRewarded;

    [StartupOperation(StartupMoment.AfterFirstSceneLoad)]
    public static void Initialize()
    {
        LoadData();
        // The integration starts at the same moment in no fixed order; if it was not there yet, it
        // creates its banner after this load. Hide it once every start-up operation has run.
        if (noAds && !_bannerHidden) MainThread.Post(HideBannerAfterStartup);
    }

    public static void LoadData()
    {
        if (KeyValueStore.HasKey(SAVE_KEY)) noAds = KeyValueStore.GetInt(SAVE_KEY) == 1;
        if (noAds) RaiseHideBanner();
    }

    public static void SaveData() => KeyValueStore.SetInt(SAVE_KEY, noAds ? 1 : 0);

    public static bool hasNoAd() => noAds;

    public static void EnableNoAds()
    {
        noAds = true;
        RaiseHideBanner();
        SaveData();
    }

    public static void SetInterstitialPlacement(string placement) => _placementInterstitial = placement ?? "";

    public static void SetRewardedPlacement(string placement) => _placementRewarded = placement ?? "";

    /// <summary>Back to the state of a fresh process, hooks emptied. For tests only.</summary>
    public static void ResetForTests()
    {
        _placementInterstitial = "";
        _placementRewarded = "";
        noAds = false;
        _bannerHidden = false;
        ShowInterstitial = ShowRewarded = HideBanner = null;
        OnShowBanner = OnFailBanner = null;
        OnShowInterstitial = OnCloseInterstitial = OnFailInterstitial = null;
        OnShowRewarded = OnCloseRewarded = OnFailRewarded = OnEarnRewarded = null;
        OnClickBanner = OnClickInterstitial = OnClickRewarded = null;
    }

    private static void HideBannerAfterStartup()
    {
        if (!_bannerHidden) RaiseHideBanner();
    }

    private static void RaiseHideBanner()
    {
        if (HideBanner is null) return;
        HideBanner();
        _bannerHidden = true;
    }
}

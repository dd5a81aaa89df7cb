namespace Vantaworks;

/// <summary>
/// Connects the ads facade to the ad network: reads the ad-unit ids, starts the network, keeps one
/// banner, one interstitial and one rewarded advert loading, and turns every network notice into the
/// facade's notice on the main thread. Adverts are reloaded after each close and each failed load.
/// </summary>
public static class VantaAdmobSetup
{
    public const string IDS_RESOURCE = "Vantaworks/AdmobIds";

    private const string _defaultBannerIdAndroid = "ca-app-pub-3940256099942544/6300978111";
    private const string _defaultInterstitialIdAndroid = "ca-app-pub-3940256099942544/1033173712";
    private const string _defaultRewardedIdAndroid = "ca-app-pub-3940256099942544/5224354917";
    private const string _defaultBannerIdIos = "ca-app-pub-3940256099942544/2934735716";
    private const string _defaultInterstitialIdIos = "ca-app-pub-3940256099942544/4411468910";
    private const string _defaultRewardedIdIos = "ca-app-pub-3940256099942544/1712485313";

    private static string _bannerIdAndroid = "";
    private static string _interstitialIdAndroid = "";
    private static string _rewardedIdAndroid = "";
    private static string _bannerIdIos = "";
    private static string _interstitialIdIos = "";
    private static string _rewardedIdIos = "";

    private static IBannerAd? _bannerView;
    private static IFullScreenAd? _interstitialAd;
    private static IRewardedAd? _rewardedAd;
    private static bool _interstitialShowing;

    /// <summary>The ad network in use. Set it before start-up to choose one; left empty, the simulated network is used.</summary>
    public static IAdNetwork? network;

    public static string bannerId => Choose(_bannerIdAndroid, _defaultBannerIdAndroid);
    public static string interstitialId => Choose(_interstitialIdAndroid, _defaultInterstitialIdAndroid);
    public static string rewardedId => Choose(_rewardedIdAndroid, _defaultRewardedIdAndroid);

    /// <summary>The iOS ids in force (not used on this platform).</summary>
    public static string iosBannerId => Choose(_bannerIdIos, _defaultBannerIdIos);
    public static string iosInterstitialId => Choose(_interstitialIdIos, _defaultInterstitialIdIos);
    public static string iosRewardedId => Choose(_rewardedIdIos, _defaultRewardedIdIos);

    public static IBannerAd? bannerView => _bannerView;
    public static IFullScreenAd? interstitialAd => _interstitialAd;
    public static IRewardedAd? rewardedAd => _rewardedAd;

    /// <summary>True from an interstitial's show until its close (or failure to show) reaches the main thread.</summary>
    public static bool isShowingInterstitial => _interstitialShowing;

    [StartupOperation(StartupMoment.AfterFirstSceneLoad)]
    public static void Initialize()
    {
        LoadData();
        network ??= SimulatedAdNetwork.CreateDefault();
        // The status may come on the network's thread; it is logged on the main thread.
        network.Initialize(static status => MainThread.Post(() => OnNetworkStarted(status)));
        network.SetiOSAppPauseOnBackground(true);
        InitializeBanner();
        InitializeInterstitial();
        InitializeRewarded();
        SetShowsOnVantaAds();
        if (network is SimulatedAdNetwork simulated) Behaviour_DefaultDebuggerOptions.mediationToolOpener = () => AdNetworkStatusPanel.Open(simulated);
    }

    public static void LoadData()
    {
        if (!Resources.Exists(IDS_RESOURCE)) return;
        var ids = Resources.Load<Data_AdmobIds>(IDS_RESOURCE);
        if (ids is null) return;
        _bannerIdAndroid = ids.androidBannerId;
        _interstitialIdAndroid = ids.androidInterstitialId;
        _rewardedIdAndroid = ids.androidRewardedId;
        _bannerIdIos = ids.iosBannerId;
        _interstitialIdIos = ids.iosInterstitialId;
        _rewardedIdIos = ids.iosRewardedId;
    }

    public static void InitializeBanner()
    {
        // A player who paid for no adverts never gets a banner, whichever start-up or reload asks.
        if (network is null || VantaAds.hasNoAd()) return;
        var banner = network.CreateBanner(bannerId, AdSize.IABBanner, AdPosition.Bottom);
        _bannerView = banner;
        banner.OnAdFailedToLoad += _ => MainThread.Post(static () => VantaAds.OnFailBanner?.Invoke());
        banner.OnAdOpening += () => MainThread.Post(static () => VantaAds.OnShowBanner?.Invoke());
        banner.OnAdFailedToLoad += _ => MainThread.Post(() =>
        {
            // Only the banner in use is replaced; one hidden meanwhile stays gone.
            if (_bannerView == banner) InitializeBanner();
        });
        banner.LoadAd(AdRequest.Build());
    }

    public static void InitializeInterstitial()
    {
        if (network is null) return;
        var ad = network.CreateInterstitial(interstitialId);
        _interstitialAd = ad;
        ad.LoadAd(AdRequest.Build());
        ad.OnAdClosed += () => MainThread.Post(static () => VantaAds.OnCloseInterstitial?.Invoke());
        ad.OnAdFailedToLoad += _ => MainThread.Post(static () => VantaAds.OnFailInterstitial?.Invoke());
        ad.OnAdFailedToShow += _ => MainThread.Post(static () => VantaAds.OnFailInterstitial?.Invoke());
        ad.OnAdOpening += () => MainThread.Post(static () => VantaAds.OnShowInterstitial?.Invoke());
        ad.OnAdFailedToLoad += _ => MainThread.Post(InitializeInterstitial);
        ad.OnAdClosed += () => MainThread.Post(InitializeInterstitial);
        ad.OnAdClosed += () => MainThread.Post(static () => _interstitialShowing = false);
        ad.OnAdFailedToShow += _ => MainThread.Post(static () => _interstitialShowing = false);
    }

    public static void InitializeRewarded()
    {
        if (network is null) return;
        var ad = network.CreateRewarded(rewardedId);
        _rewardedAd = ad;
        ad.LoadAd(AdRequest.Build());
        ad.OnAdClosed += () => MainThread.Post(static () =>
        {
            VantaAds.OnFailRewarded?.Invoke();
            VantaAds.OnCloseRewarded?.Invoke();
        });
        ad.OnAdFailedToLoad += _ => MainThread.Post(static () => VantaAds.OnFailRewarded?.Invoke());
        ad.OnAdFailedToShow += _ => MainThread.Post(static () => VantaAds.OnFailRewarded?.Invoke());
        ad.OnAdOpening += () => MainThread.Post(static () => VantaAds.OnShowRewarded?.Invoke());
        ad.OnUserEarnedReward += () => MainThread.Post(static () => VantaAds.OnEarnRewarded?.Invoke());
        ad.OnAdFailedToLoad += _ => MainThread.Post(InitializeRewarded);
        ad.OnAdClosed += () => MainThread.Post(InitializeRewarded);
    }

    public static void SetShowsOnVantaAds()
    {
        VantaAds.ShowInterstitial = ShowInterstitial;
        VantaAds.ShowRewarded = ShowRewarded;
        VantaAds.HideBanner = HideBanner;
    }

    public static void ShowInterstitial()
    {
        if (_interstitialAd is null)
        {
            Log.Error("INTERSTITIAL AD == NULL");
            return;
        }
        if (VantaAds.hasNoAd()) return;
        if (!_interstitialAd.IsLoaded()) return;
        _interstitialShowing = true;
        _interstitialAd.Show();
    }

    public static void ShowRewarded()
    {
        if (_rewardedAd is null)
        {
            Log.Error("REWARDED AD == NULL");
            // Whoever asked is waiting for an outcome (the store locks its item until then).
            MainThread.Post(static () => VantaAds.OnFailRewarded?.Invoke());
            return;
        }
        if (_rewardedAd.IsLoaded())
        {
            _rewardedAd.Show();
            return;
        }
        MainThread.Post(static () => VantaAds.OnFailRewarded?.Invoke());
    }

    public static void HideBanner()
    {
        var banner = _bannerView;
        _bannerView = null;
        if (banner is null) return;
        banner.Hide();
        banner.Destroy();
    }

    /// <summary>Back to a fresh process, no network. For tests only.</summary>
    public static void ResetForTests()
    {
        network = null;
        _bannerIdAndroid = _interstitialIdAndroid = _rewardedIdAndroid = "";
        _bannerIdIos = _interstitialIdIos = _rewardedIdIos = "";
        _bannerView = null;
        _interstitialAd = null;
        _rewardedAd = null;
        _interstitialShowing = false;
    }

    private static void OnNetworkStarted(AdNetworkStatus status)
    {
        Log.Info(status.ToString());
        foreach (var (name, state) in status.adapterStatusMap)
        {
            Log.Info(state == AdapterState.NotReady ? "Adapter: " + name + " not ready." : "Adapter: " + name + " is initialized.");
        }
    }

    private static string Choose(string id, string fallback) => string.IsNullOrEmpty(id) ? fallback : id;
}

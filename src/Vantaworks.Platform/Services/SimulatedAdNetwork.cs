using System.Collections.Concurrent;

namespace Vantaworks.Platform;

/// <summary>
/// The desktop ad network: loads with a random latency and a fill rate, answers on worker threads,
/// and shows its adverts in the game window above the interface — a full-screen advert with a
/// countdown and a close button, a 468 × 60 banner at the bottom. Every call is recorded with its thread.
/// On the game clock (bot and headless runs) latencies count the frame loop's time and answers come on
/// the main thread at a set frame, so a run plays the same every time.
/// </summary>
public sealed class SimulatedAdNetwork : IAdNetwork
{
    private readonly System.Random _random;
    private readonly ConcurrentQueue<AdCall> _calls = new();
    private readonly List<SimulatedAd> _adverts = [];
    private readonly object _gate = new();
    private GameObject? _fullScreenOverlay;
    private GameObject? _bannerOverlay;
    private SimulatedAd? _banner;
    private readonly AdNoticeSchedule _schedule = new();

    public SimulatedAdNetwork(AdNetworkSettings settings, int seed)
    {
        this.settings = settings;
        _random = new System.Random(seed);
    }

    /// <summary>The game's network: seeded from the game's seed when it has one; on the game clock in bot and headless runs.</summary>
    public static SimulatedAdNetwork CreateDefault() =>
        new(AdNetworkSettings.LoadOrDefault(), Random.initialSeed ?? Environment.TickCount) { onGameClock = Autoplay.enabled || Application.isHeadless };

    public AdNetworkSettings settings { get; }

    /// <summary>Full-screen adverts end by themselves at the end of their countdown (bot runs).</summary>
    public bool closeByItself { get; set; } = Autoplay.enabled;

    /// <summary>Latencies count the frame loop's unscaled time and answers run on the main thread at the end of the frame they fall due (repeatable runs); else pool threads after real delays.</summary>
    public bool onGameClock { get; set; }

    public bool started { get; private set; }

    /// <summary>The full-screen advert on screen, if any.</summary>
    public SimulatedAd? showing { get; private set; }

    /// <summary>The banner on screen, if any.</summary>
    public SimulatedAd? banner => _banner;

    public IReadOnlyCollection<AdCall> calls => _calls;

    /// <summary>The adverts made so far, oldest first.</summary>
    public IReadOnlyList<SimulatedAd> adverts
    {
        get
        {
            lock (_gate) return _adverts.ToArray();
        }
    }

    public void Initialize(Action<AdNetworkStatus> completion)
    {
        ArgumentNullException.ThrowIfNull(completion);
        Record("initialize", null);
        var map = new Dictionary<string, AdapterState>(StringComparer.Ordinal);
        foreach (var name in settings.adapters) map[name] = AdapterState.Ready;
        var status = new AdNetworkStatus(map);
        var delay = NextLatency();
        if (onGameClock)
        {
            Schedule(AdNoticeSchedule.now + delay, () =>
            {
                started = true;
                completion(status);
            });
            return;
        }
        Task.Run(async () =>
        {
            if (delay > 0f) await Task.Delay(TimeSpan.FromSeconds(delay)).ConfigureAwait(false);
            started = true;
            completion(status);
        });
    }

    public void SetiOSAppPauseOnBackground(bool pause) => Record("ios-pause-while-advert=" + pause, null);

    public IBannerAd CreateBanner(string adUnitId, AdSize size, AdPosition position) => Create(AdKind.Banner, adUnitId, size, position);

    public IFullScreenAd CreateInterstitial(string adUnitId) => Create(AdKind.Interstitial, adUnitId, default, default);

    public IRewardedAd CreateRewarded(string adUnitId) => Create(AdKind.Rewarded, adUnitId, default, default);

    /// <summary>Ends the advert on screen as the player's close button would.</summary>
    public void CloseShowing() => EndFullScreen();

    /// <summary>A few lines for the mediation tool: adapters, adverts and their states, fill rate.</summary>
    public string Describe()
    {
        var lines = new List<string> { "Adapters:" };
        foreach (var name in settings.adapters) lines.Add("  " + name + (started ? " — ready" : " — starting"));
        lines.Add($"Fill rate: {settings.fillRate:P0}, latency {settings.minLatency:0.##}–{settings.maxLatency:0.##} s");
        var loaded = new List<string>();
        foreach (var ad in adverts)
        {
            if (ad.loaded) loaded.Add(ad.kind.ToString());
        }
        lines.Add("Loaded: " + (loaded.Count == 0 ? "none" : string.Join(", ", loaded)));
        lines.Add("Banner: " + (_banner is null ? "none" : "on screen"));
        lines.Add("On screen: " + (showing is null ? "nothing" : showing.kind.ToString()));
        return string.Join("\n", lines);
    }

    internal void Record(string what, SimulatedAd? ad) =>
        _calls.Enqueue(new AdCall((ad is null ? "" : ad.kind + " ") + what, ad?.adUnitId ?? "", Environment.CurrentManagedThreadId, MainThread.isMainThread));

    /// <summary>On the game clock: runs <paramref name="notice"/> on the main thread at the end of the first frame at or after <paramref name="due"/>.</summary>
    internal void Schedule(double due, Action notice) => _schedule.Add(due, notice);

    internal float NextLatency()
    {
        lock (_gate) return settings.minLatency + (float)_random.NextDouble() * (settings.maxLatency - settings.minLatency);
    }

    internal bool NextFill()
    {
        lock (_gate) return _random.NextDouble() < settings.fillRate;
    }

    internal void Present(SimulatedAd ad)
    {
        if (ad.kind == AdKind.Banner)
        {
            if (_bannerOverlay.IsAlive()) EngineObject.Destroy(_bannerOverlay!);
            _banner = ad;
            _bannerOverlay = AdOverlay.Banner(ad);
            return;
        }
        showing = ad;
        var seconds = ad.kind == AdKind.Rewarded ? settings.rewardedSeconds : settings.interstitialSeconds;
        _fullScreenOverlay = AdOverlay.FullScreen(ad, seconds, closeByItself, EndFullScreen);
    }

    internal void Withdraw(SimulatedAd ad)
    {
        if (_banner != ad) return;
        _banner = null;
        if (_bannerOverlay.IsAlive()) EngineObject.Destroy(_bannerOverlay!);
        _bannerOverlay = null;
    }

    private void EndFullScreen()
    {
        var ad = showing;
        if (ad is null) return;
        showing = null;
        if (_fullScreenOverlay.IsAlive()) EngineObject.Destroy(_fullScreenOverlay!);
        _fullScreenOverlay = null;
        ad.Finish();
    }

    private SimulatedAd Create(AdKind kind, string adUnitId, AdSize size, AdPosition position)
    {
        var ad = new SimulatedAd(this, kind, adUnitId ?? "", size, position);
        lock (_gate)
        {
            // Only recent adverts are kept for the status view; a network that never fills makes new ones forever.
            if (_adverts.Count >= 32) _adverts.RemoveAt(0);
            _adverts.Add(ad);
        }
        Record("create", ad);
        return ad;
    }
}

namespace Vantaworks.Platform;

/// <summary>
/// One advert of the simulated network. Loads finish after a random latency on a worker thread;
/// its notices are raised one after another, in order, on pool threads (on the main thread, at
/// game-clock times, when the network keeps the game clock).
/// </summary>
public sealed class SimulatedAd : IBannerAd, IRewardedAd
{
    private readonly SimulatedAdNetwork _network;
    private readonly object _gate = new();
    private Task _notices = Task.CompletedTask;
    // On the game clock: when the last notice falls due; the next one waits for it, as the chain of tasks does.
    private double _lastDue = double.NegativeInfinity;
    private volatile int _state; // 0 new, 1 loading, 2 loaded, 3 showing, 4 done, 5 failed

    internal SimulatedAd(SimulatedAdNetwork network, AdKind kind, string adUnitId, AdSize size, AdPosition position)
    {
        _network = network;
        this.kind = kind;
        this.adUnitId = adUnitId;
        this.size = size;
        this.position = position;
    }

    public event Action? OnAdClosed;
    public event Action<string>? OnAdFailedToLoad;
    public event Action<string>? OnAdFailedToShow;
    public event Action? OnAdOpening;
    public event Action? OnUserEarnedReward;

    public AdKind kind { get; }

    public string adUnitId { get; }

    public AdSize size { get; }

    public AdPosition position { get; }

    public bool loaded => _state == 2;

    public bool showing => _state == 3;

    public bool destroyed { get; private set; }

    public bool hidden { get; private set; }

    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        _network.Record("load", this);
        if (_state != 0 || destroyed) return;
        _state = 1;
        var delay = _network.NextLatency();
        var fills = _network.NextFill();
        Notify(delay, () =>
        {
            if (destroyed) return;
            if (!fills)
            {
                _state = 5;
                _network.Record("failed-to-load", this);
                OnAdFailedToLoad?.Invoke("No fill.");
                return;
            }
            _state = 2;
            _network.Record("loaded", this);
            // A banner goes on screen as soon as it has loaded.
            if (kind == AdKind.Banner) MainThread.Post(OpenBanner);
        });
    }

    public bool IsLoaded()
    {
        _network.Record("is-loaded", this);
        return _state == 2;
    }

    public void Show()
    {
        _network.Record("show", this);
        if (kind == AdKind.Banner) return;
        if (_state != 2)
        {
            Notify(0, () => OnAdFailedToShow?.Invoke("The advert is not loaded."));
            return;
        }
        if (_network.showing is not null)
        {
            Notify(0, () => OnAdFailedToShow?.Invoke("Another advert is on screen."));
            return;
        }
        _state = 3;
        _network.Present(this);
        Notify(0, () => OnAdOpening?.Invoke());
    }

    public void Hide()
    {
        _network.Record("hide", this);
        hidden = true;
        _network.Withdraw(this);
    }

    public void Destroy()
    {
        _network.Record("destroy", this);
        destroyed = true;
        hidden = true;
        _network.Withdraw(this);
    }

    /// <summary>Called on the main thread when a rewarded advert's countdown has run out: the player is paid.</summary>
    internal void Earn()
    {
        if (_state != 3 || kind != AdKind.Rewarded || earned) return;
        earned = true;
        Notify(0, () =>
        {
            _network.Record("earned-reward", this);
            OnUserEarnedReward?.Invoke();
        });
    }

    /// <summary>Called on the main thread when the advert leaves the screen.</summary>
    internal void Finish()
    {
        if (_state != 3) return;
        _state = 4;
        // Queued behind any reward notice of this advert, so the reward always comes first.
        Notify(0, () =>
        {
            _network.Record("closed", this);
            OnAdClosed?.Invoke();
        });
    }

    public bool earned { get; private set; }

    private void OpenBanner()
    {
        if (destroyed || hidden) return;
        _network.Present(this);
        Notify(0, () => OnAdOpening?.Invoke());
    }

    private void Notify(float delay, Action notice)
    {
        if (_network.onGameClock)
        {
            _lastDue = Math.Max(_lastDue, AdNoticeSchedule.now) + Math.Max(0f, delay);
            _network.Schedule(_lastDue, notice);
            return;
        }
        lock (_gate)
        {
            var previous = _notices;
            _notices = Task.Run(async () =>
            {
                await previous.ConfigureAwait(false);
                if (delay > 0f) await Task.Delay(TimeSpan.FromSeconds(delay)).ConfigureAwait(false);
                try
                {
                    notice();
                }
                catch (Exception e)
                {
                    Log.Error($"An ad notice handler failed: {e}");
                }
            });
        }
    }
}

namespace Vantaworks.Platform;

/// <summary>How the simulated ad network behaves: load latency, fill rate and how long adverts run. Content: "Vantaworks/AdNetwork".</summary>
public sealed class AdNetworkSettings : DataAsset
{
    public const string ResourcePath = "Vantaworks/AdNetwork";

    [SerializeField] private float _minLatency = 0.3f;
    [SerializeField] private float _maxLatency = 1.2f;
    [SerializeField] private float _fillRate = 0.9f;
    [SerializeField] private float _interstitialSeconds = 5f;
    [SerializeField] private float _rewardedSeconds = 8f;
    [SerializeField] private List<string> _adapters = ["SimulatedExchange", "SimulatedBidding"];

    /// <summary>Shortest load time, seconds of real time.</summary>
    public float minLatency { get => _minLatency; set => _minLatency = value; }

    /// <summary>Longest load time, seconds of real time.</summary>
    public float maxLatency { get => _maxLatency; set => _maxLatency = value; }

    /// <summary>Share of loads that fill, 0 to 1.</summary>
    public float fillRate { get => _fillRate; set => _fillRate = value; }

    /// <summary>Countdown of an interstitial before it can be closed.</summary>
    public float interstitialSeconds { get => _interstitialSeconds; set => _interstitialSeconds = value; }

    /// <summary>Countdown of a rewarded advert before it pays.</summary>
    public float rewardedSeconds { get => _rewardedSeconds; set => _rewardedSeconds = value; }

    public List<string> adapters => _adapters;

    public override void OnLoaded()
    {
        _minLatency = MathF.Max(0f, _minLatency);
        _maxLatency = MathF.Max(_minLatency, _maxLatency);
        _fillRate = Math.Clamp(_fillRate, 0f, 1f);
        _interstitialSeconds = MathF.Max(0f, _interstitialSeconds);
        _rewardedSeconds = MathF.Max(0f, _rewardedSeconds);
    }

    /// <summary>The settings in content, or the defaults when there are none.</summary>
    public static AdNetworkSettings LoadOrDefault()
    {
        if (Resources.Exists(ResourcePath))
        {
            var loaded = Resources.Load<AdNetworkSettings>(ResourcePath);
            if (loaded is not null) return loaded;
        }
        return new AdNetworkSettings();
    }
}

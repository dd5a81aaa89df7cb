namespace Vantaworks.Platform;

/// <summary>An ad network driven by a test: records what was made and asked; adverts answer only when told.</summary>
public sealed class ScriptedAdNetwork : IAdNetwork
{
    private readonly List<ScriptedAd> _adverts = [];

    public Action<AdNetworkStatus>? initializeCompletion { get; private set; }

    public bool? iosPauseWhileAdvert { get; private set; }

    /// <summary>Every advert made, oldest first.</summary>
    public IReadOnlyList<ScriptedAd> adverts => _adverts;

    /// <summary>Every banner asked for: id, size and position.</summary>
    public List<(string adUnitId, AdSize size, AdPosition position)> banners { get; } = [];

    public void Initialize(Action<AdNetworkStatus> completion) => initializeCompletion = completion;

    public void SetiOSAppPauseOnBackground(bool pause) => iosPauseWhileAdvert = pause;

    public IBannerAd CreateBanner(string adUnitId, AdSize size, AdPosition position)
    {
        banners.Add((adUnitId, size, position));
        return Make(AdKind.Banner, adUnitId);
    }

    public IFullScreenAd CreateInterstitial(string adUnitId) => Make(AdKind.Interstitial, adUnitId);

    public IRewardedAd CreateRewarded(string adUnitId) => Make(AdKind.Rewarded, adUnitId);

    /// <summary>The newest advert of <paramref name="kind"/>, or null.</summary>
    public ScriptedAd? Latest(AdKind kind)
    {
        for (var i = _adverts.Count - 1; i >= 0; i--)
        {
            if (_adverts[i].kind == kind) return _adverts[i];
        }
        return null;
    }

    public int Count(AdKind kind)
    {
        var n = 0;
        foreach (var ad in _adverts) if (ad.kind == kind) n++;
        return n;
    }

    private ScriptedAd Make(AdKind kind, string adUnitId)
    {
        var ad = new ScriptedAd(kind, adUnitId);
        _adverts.Add(ad);
        return ad;
    }
}

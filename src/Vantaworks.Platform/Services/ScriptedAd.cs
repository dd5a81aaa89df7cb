/*
 * Separates calls from answers: the advert interface's calls only count or set flags, while the
 * test raises the events itself, synchronously on its own thread. No order is enforced, so a test
 * can close an advert that was never shown.
 */
namespace Vantaworks.Platform;

/// <summary>An advert of <see cref="ScriptedAdNetwork"/>: a test decides when and how each load and show ends.</summary>
public sealed class ScriptedAd : IBannerAd, IRewardedAd
{
    internal ScriptedAd(AdKind kind, string adUnitId)
    {
        this.kind = kind;
        this.adUnitId = adUnitId;
    }

    public event Action? OnAdClosed;
    public event Action<string>? OnAdFailedToLoad;
    public event Action<string>? OnAdFailedToShow;
    public event Action? OnAdOpening;
    public event Action? OnUserEarnedReward;

    public AdKind kind { get; }

    public string adUnitId { get; }

    public int loads { get; private set; }

    public int shows { get; private set; }

    public bool loaded { get; set; }

    public bool hidden { get; private set; }

    public bool destroyed { get; private set; }

    public void LoadAd(AdRequest request) => loads++;

    public bool IsLoaded() => loaded;

    public void Show() => shows++;

    public void Hide() => hidden = true;

    public void Destroy() => destroyed = true;

    /// <summary>Ends the load: filled or not.</summary>
    public void FinishLoad(bool filled)
    {
        // Set before the event, so a handler that calls IsLoaded sees the new state.
        loaded = filled;
        // Only a filled banner opens at once; other filled kinds raise nothing and are found by
        // polling IsLoaded.
        if (!filled) OnAdFailedToLoad?.Invoke("scripted no fill");
        else if (kind == AdKind.Banner) OnAdOpening?.Invoke();
    }

    public void Open() => OnAdOpening?.Invoke();

    public void FailToShow() => OnAdFailedToShow?.Invoke("scripted show failure");

    public void EarnReward() => OnUserEarnedReward?.Invoke();

    public void Close()
    {
        // Cleared first, so a handler that checks IsLoaded finds the advert spent.
        loaded = false;
        OnAdClosed?.Invoke();
    }

    /// <summary>A whole viewing: opened, paid if watched to the end, closed.</summary>
    public void Watch(bool toTheEnd)
    {
        Open();
        // The reward comes before the close; Watch(false) raises only opening and closed.
        if (toTheEnd) EarnReward();
        Close();
    }
}

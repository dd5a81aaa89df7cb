namespace Vantaworks.Platform;

/// <summary>
/// An ad network's SDK. Adverts are created, loaded, shown and read on the main thread; the network
/// may answer on a thread of its own, so callers move notices to the main thread themselves.
/// </summary>
public interface IAdNetwork
{
    /// <summary>Starts the SDK; <paramref name="completion"/> receives the adapters' states, possibly on another thread.</summary>
    void Initialize(Action<AdNetworkStatus> completion);

    /// <summary>iOS only: pause the app while an advert is on screen.</summary>
    void SetiOSAppPauseOnBackground(bool pause);

    IBannerAd CreateBanner(string adUnitId, AdSize size, AdPosition position);

    IFullScreenAd CreateInterstitial(string adUnitId);

    IRewardedAd CreateRewarded(string adUnitId);
}

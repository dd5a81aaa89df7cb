namespace Vantaworks.Platform;

/// <summary>An interstitial advert: load, then show when loaded. Notices may come on any thread.</summary>
public interface IFullScreenAd
{
    event Action? OnAdClosed;
    event Action<string>? OnAdFailedToLoad;
    event Action<string>? OnAdFailedToShow;
    event Action? OnAdOpening;

    void LoadAd(AdRequest request);

    bool IsLoaded();

    void Show();
}

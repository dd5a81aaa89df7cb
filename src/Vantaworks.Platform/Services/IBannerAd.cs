namespace Vantaworks.Platform;

/// <summary>A banner advert. Shown by the network as soon as it has loaded. Notices may come on any thread.</summary>
public interface IBannerAd
{
    event Action<string>? OnAdFailedToLoad;
    event Action? OnAdOpening;

    void LoadAd(AdRequest request);

    void Hide();

    void Destroy();
}

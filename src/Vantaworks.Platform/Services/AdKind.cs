namespace Vantaworks.Platform;

/// <summary>The three kinds of advert.</summary>
public enum AdKind
{
    Banner,
    Interstitial,
    Rewarded,
}

namespace Vantaworks.Platform;

/// <summary>A rewarded advert: pays the player once it has been watched to the end, before it reports its close.</summary>
public interface IRewardedAd : IFullScreenAd
{
    event Action? OnUserEarnedReward;
}

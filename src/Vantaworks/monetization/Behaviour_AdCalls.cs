/*
 * Lets scene events reach the static ads facade, storing the placement before raising the matching
 * show hook.
 */
namespace Vantaworks;

/// <summary>Advert operations for scene bindings.</summary>
public class Behaviour_AdCalls : Behaviour
{
    public void EnableNoAds() => VantaAds.EnableNoAds();

    public void ShowInterstitial(string placement)
    {
        VantaAds.SetInterstitialPlacement(placement);
        // Does nothing while no integration has set the hook.
        VantaAds.ShowInterstitial?.Invoke();
    }

    public void ShowRewarded(string placement)
    {
        VantaAds.SetRewardedPlacement(placement);
        VantaAds.ShowRewarded?.Invoke();
    }
}

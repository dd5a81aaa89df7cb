namespace Vantaworks;

/// <summary>Lets a scene react, one frame after start, to a player who bought the no-ads option.</summary>
public class Behaviour_OnStartNoAds : Behaviour
{
    public SceneEvent OnNoAds = new();

    public override void Start()
    {
        if (VantaAds.hasNoAd()) this.DoOnNextFrame(OnNoAds.Invoke);
    }
}

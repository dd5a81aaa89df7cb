/*
 * Adds its handlers to the VantaAds interstitial hooks on enable and removes them on disable, so
 * scene events fire only in between. VantaAdmobSetup raises those hooks through MainThread.Post.
 */
namespace Vantaworks;

/// <summary>Turns the facade's interstitial notices into scene events while enabled.</summary>
public class Behaviour_InterstitialEvents : Behaviour
{
    public SceneEvent OnShowInterstitial = new();
    public SceneEvent OnFailInterstitial = new();
    public SceneEvent OnCloseInterstitial = new();

    private Action? _show;
    private Action? _fail;
    private Action? _close;

    public override void OnEnable()
    {
        // Created on the first enable, then reused by each later enable and disable.
        _show ??= RaiseShowInterstitial;
        _fail ??= RaiseFailInterstitial;
        _close ??= RaiseCloseInterstitial;
        // The hooks are plain delegate fields: += keeps other listeners, where an assignment would
        // drop them.
        VantaAds.OnShowInterstitial += _show;
        VantaAds.OnFailInterstitial += _fail;
        VantaAds.OnCloseInterstitial += _close;
    }

    public override void OnDisable()
    {
        VantaAds.OnShowInterstitial -= _show;
        VantaAds.OnFailInterstitial -= _fail;
        VantaAds.OnCloseInterstitial -= _close;
    }

    private void RaiseShowInterstitial() => OnShowInterstitial.Invoke();

    private void RaiseFailInterstitial() => OnFailInterstitial.Invoke();

    private void RaiseCloseInterstitial() => OnCloseInterstitial.Invoke();
}

/*
 * Relays four VantaAds rewarded hooks to scene events, attaching on enable and detaching on
 * disable. A notice raised while this is disabled is not replayed later.
 */
namespace Vantaworks;

/// <summary>Turns the facade's rewarded-advert notices into scene events while enabled.</summary>
public class Behaviour_RewardedEvents : Behaviour
{
    public SceneEvent OnShowRewarded = new();
    /// <summary>
    /// Fires on a failed load or show, on a request with no advert loaded, and on each close, just
    /// before OnCloseRewarded.
    /// </summary>
    public SceneEvent OnFailRewarded = new();
    public SceneEvent OnEarnRewarded = new();
    public SceneEvent OnCloseRewarded = new();

    private Action? _show;
    private Action? _fail;
    private Action? _earn;
    private Action? _close;

    public override void OnEnable()
    {
        _show ??= RaiseShowRewarded;
        _fail ??= RaiseFailRewarded;
        _earn ??= RaiseEarnRewarded;
        _close ??= RaiseCloseRewarded;
        VantaAds.OnShowRewarded += _show;
        VantaAds.OnFailRewarded += _fail;
        VantaAds.OnEarnRewarded += _earn;
        VantaAds.OnCloseRewarded += _close;
    }

    public override void OnDisable()
    {
        // Removes the same delegates that OnEnable added, leaving other listeners on these shared
        // hooks.
        VantaAds.OnShowRewarded -= _show;
        VantaAds.OnFailRewarded -= _fail;
        VantaAds.OnEarnRewarded -= _earn;
        VantaAds.OnCloseRewarded -= _close;
    }

    private void RaiseShowRewarded() => OnShowRewarded.Invoke();

    private void RaiseFailRewarded() => OnFailRewarded.Invoke();

    private void RaiseEarnRewarded() => OnEarnRewarded.Invoke();

    private void RaiseCloseRewarded() => OnCloseRewarded.Invoke();
}

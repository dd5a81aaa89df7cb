using Vantaworks;

namespace Parrivo;

/// <summary>
/// Bound after an interstitial request on a button: runs its load once the advert has closed (or at
/// once when none is on screen), so the advert shows over the panel it was asked from.
/// </summary>
public class Behaviour_PRV_LoadAfterAdvert : Behaviour
{
    // An advert that never reports its close must not keep the player here for good.
    private const float MaxWaitSeconds = 60f;

    [SerializeField] private SceneEvent _onLoad = new();
    [SerializeField] private bool _pressOnAutoplay;
    [SerializeField] private float _autoplayDelay = 1.5f;

    private bool _waiting;
    private float _waited;

    public SceneEvent onLoad => _onLoad;

    public override void Start()
    {
        if (_pressOnAutoplay && Autoplay.enabled) Invoke(nameof(PressButton), _autoplayDelay);
    }

    public override void OnDisable() => StopWaiting();

    public override void Update()
    {
        if (!_waiting) return;
        _waited += Time.unscaledDeltaTime;
        if (_waited >= MaxWaitSeconds) AdvertDone();
    }

    public void Load()
    {
        if (_waiting) return;
        // The request bound before this one has put the advert up already, when one was loaded.
        if (!VantaAdmobSetup.isShowingInterstitial)
        {
            _onLoad.Invoke();
            return;
        }
        _waiting = true;
        _waited = 0f;
        VantaAds.OnCloseInterstitial += AdvertDone;
        VantaAds.OnFailInterstitial += AdvertDone;
    }

    private void PressButton()
    {
        var button = GetComponent<Button>();
        if (button.IsAlive() && button.interactable && gameObject.activeInHierarchy) button.Click();
    }

    private void AdvertDone()
    {
        if (!_waiting) return;
        StopWaiting();
        _onLoad.Invoke();
    }

    private void StopWaiting()
    {
        _waiting = false;
        VantaAds.OnCloseInterstitial -= AdvertDone;
        VantaAds.OnFailInterstitial -= AdvertDone;
    }
}

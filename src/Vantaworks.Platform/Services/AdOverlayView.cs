namespace Vantaworks.Platform;

/// <summary>
/// A full-screen advert on screen: counts down in real time; an interstitial can be closed once the
/// count is over, a rewarded advert pays when it is over and can be closed at any time (unpaid before).
/// </summary>
internal sealed class AdOverlayView : Behaviour
{
    private SimulatedAd? _ad;
    private Action? _close;
    private Text? _countdown;
    private Button? _closeButton;
    private float _left;
    private int _shownSecond = -1;
    private bool _over;
    private bool _closeByItself;

    internal void Open(SimulatedAd ad, float seconds, bool closeByItself, Action close, Text countdown, Button closeButton)
    {
        _ad = ad;
        _left = seconds;
        _close = close;
        _countdown = countdown;
        _closeButton = closeButton;
        _closeByItself = closeByItself;
        closeButton.onClick.AddListener(Close);
        // Touches stop at the backdrop; the keys and the stick that move the player stop here.
        Input.movementBlocked = true;
        closeButton.interactable = ad.kind == AdKind.Rewarded;
        Tick(0f);
    }

    public override void Update() => Tick(Time.unscaledDeltaTime);

    public override void OnDestroy()
    {
        Input.movementBlocked = false;
        _close?.Invoke();
    }

    private void Tick(float dt)
    {
        if (_ad is null || _over) return;
        _left -= dt;
        if (_left > 0f)
        {
            var second = (int)MathF.Ceiling(_left);
            if (second == _shownSecond || _countdown is null) return;
            _shownSecond = second;
            _countdown.text = _ad.kind == AdKind.Rewarded ? "Reward in " + second + " s" : "Close in " + second + " s";
            return;
        }
        _over = true;
        if (_ad.kind == AdKind.Rewarded) _ad.Earn();
        if (_countdown is not null) _countdown.text = _ad.kind == AdKind.Rewarded ? "Reward earned!" : "You can close the advert";
        if (_closeButton is not null) _closeButton.interactable = true;
        if (_closeByItself) Close();
    }

    private void Close()
    {
        var close = _close;
        _close = null;
        close?.Invoke();
    }
}

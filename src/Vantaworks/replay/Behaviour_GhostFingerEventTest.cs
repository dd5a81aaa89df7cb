namespace Vantaworks;

/// <summary>Shows an object while no finger is pressed and hides it while one is (a "touch here" hint for replays).</summary>
public class Behaviour_GhostFingerEventTest : Behaviour
{
    [SerializeField] private GameObject? _test;

    private readonly Action<Finger> _hide;
    private readonly Action<Finger> _show;

    public Behaviour_GhostFingerEventTest()
    {
        _hide = _ => SetShown(false);
        _show = _ => SetShown(true);
    }

    public override void OnEnable()
    {
        TouchInput.onFingerDown += _hide;
        TouchInput.onFingerUp += _show;
    }

    public override void OnDisable()
    {
        TouchInput.onFingerDown -= _hide;
        TouchInput.onFingerUp -= _show;
    }

    private void SetShown(bool shown)
    {
        if (_test.IsAlive()) _test!.SetActive(shown);
    }
}

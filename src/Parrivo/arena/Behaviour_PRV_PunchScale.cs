namespace Parrivo;

/// <summary>A quick squash-and-stretch of a transform, bound to an event (a hit, a count going down) so the player notices it.</summary>
public class Behaviour_PRV_PunchScale : Behaviour
{
    [SerializeField] private Transform? _target;
    [SerializeField] private Vector3 _amount = new(0.3f, -0.25f, 0.3f);
    [SerializeField] private float _duration = 0.35f;
    [SerializeField] private int _swings = 3;

    private Tween? _punch;
    private Transform? _punched;

    // Made at wake-up, stopped, so the first punch in play allocates nothing either.
    public override void Awake()
    {
        _punched = _target.IsAlive() ? _target : transform;
        // A pooled copy keeps its punch through a reuse.
        if (_punch is not null && ReferenceEquals(_punch.target, _punched)) return;
        _punch = _punched.TweenPunchScale(_amount, _duration, _swings);
        _punch.Kill();
    }

    public void Play()
    {
        var t = _target.IsAlive() ? _target : transform;
        // A punch still under way ends on the rest scale first, so punches never add up.
        Tweens.Kill(t, complete: true);
        // Played again when the target is the same: a hit every few seconds makes no garbage.
        if (_punch is not null && ReferenceEquals(_punched, t))
        {
            _punch.Restart();
            return;
        }
        _punched = t;
        _punch = t.TweenPunchScale(_amount, _duration, _swings);
    }
}

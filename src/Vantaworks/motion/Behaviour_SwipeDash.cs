namespace Vantaworks;

/// <summary>
/// Throws the character sideways along its right axis when the first finger is lifted after a
/// flick: an instant velocity change of its rigid body, or a short tweened move of its capsule mover.
/// </summary>
public class Behaviour_SwipeDash : Behaviour
{
    public enum MovementType
    {
        PhysicsVelocity = 0,
        CapsuleMover = 1,
    }

    [SerializeField] private MovementType _movementType = MovementType.PhysicsVelocity;
    [SerializeField] private float _threshold = 0.1f;
    [SerializeField] private float _dashAmount = 100f;
    [SerializeField] private float _dashTime = 0.25f;

    private readonly Action<float> _dashStep;
    private Tween? _movementTween;
    private Vector3 _amountToMove;
    private Vector3 _moveAmount;
    private float _lastProgress;
    private Rigidbody? _rb;
    private CharacterController? _mover;

    public Behaviour_SwipeDash() => _dashStep = DashStep;

    public MovementType movementType => _movementType;

    /// <summary>True while a capsule dash is under way.</summary>
    public bool isDashing => _movementTween is { isActive: true };

    public override void Awake()
    {
        _rb = GetComponent<Rigidbody>();
        _mover = GetComponent<CharacterController>();
    }

    public override void OnDisable() => KillDash();

    public override void Update()
    {
        var fingers = TouchInput.fingers;
        if (fingers.Count == 0 || !fingers[0].wentUp) return;
        var d = fingers[0].scaledDelta;
        var length = d.Length();
        if (length <= _threshold) return;
        Dash(d.X / length);
    }

    /// <summary>Dashes with a sideways share <paramref name="x"/> of −1 to 1, as a flick would.</summary>
    public void Dash(float x)
    {
        var right = transform.right;
        switch (_movementType)
        {
            case MovementType.PhysicsVelocity:
                if (_rb.IsAlive()) _rb!.AddForce(right * (x * _dashAmount), ForceMode.VelocityChange);
                break;
            case MovementType.CapsuleMover:
                KillDash();
                _amountToMove = right * (x * _dashAmount);
                _moveAmount = Vector3.Zero;
                _lastProgress = 0f;
                _movementTween = Tweens.Number(0f, 1f, _dashTime, _dashStep).SetTarget(this);
                break;
        }
    }

    // Each update moves by the share of the dash covered since the last one, so the whole dash
    // covers the set distance however many frames it spans.
    private void DashStep(float value)
    {
        var p = Mathf.Clamp01(value);
        _moveAmount = _amountToMove * (p - _lastProgress);
        _lastProgress = p;
        if (_mover.IsAlive() && _mover!.enabled) _mover.Move(_moveAmount);
    }

    private void KillDash()
    {
        if (_movementTween is { isActive: true }) _movementTween.Kill(false);
        _movementTween = null;
    }
}

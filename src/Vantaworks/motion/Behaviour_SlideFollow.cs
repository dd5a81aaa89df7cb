namespace Vantaworks;

/// <summary>
/// While a finger slides, the character follows it sideways along its right axis: as a rigid-body
/// acceleration, or as a smoothed capsule-mover move that coasts to a stop when the finger lifts.
/// </summary>
public class Behaviour_SlideFollow : Behaviour
{
    public enum MovementType
    {
        PhysicsAcceleration = 0,
        CapsuleMover = 1,
    }

    // Units per second by which the capsule's applied velocity may change.
    private const float MaxVelocityChange = 100f;

    [SerializeField] private MovementType _movementType = MovementType.PhysicsAcceleration;
    [SerializeField] private float _slideSensibility = 100f;
    [SerializeField] private Vector3 _targetVelocity;
    [SerializeField] private Vector3 _currentVelocity;

    private Rigidbody? _rb;
    private CharacterController? _mover;

    public Vector3 targetVelocity => _targetVelocity;

    public Vector3 currentVelocity => _currentVelocity;

    public override void Awake()
    {
        _rb = GetComponent<Rigidbody>();
        _mover = GetComponent<CharacterController>();
    }

    public override void Update()
    {
        var fingers = TouchInput.fingers;
        if (fingers.Count == 0) _targetVelocity = Vector3.Zero;
        else if (_movementType is MovementType.PhysicsAcceleration or MovementType.CapsuleMover)
            _targetVelocity = transform.right * (fingers[0].scaledDelta.X * _slideSensibility);

        if (_movementType != MovementType.CapsuleMover) return;
        _currentVelocity = Vector3.MoveTowards(_currentVelocity, _targetVelocity, MaxVelocityChange * Time.deltaTime);
        if (_mover.IsAlive() && _mover!.enabled) _mover.Move(_currentVelocity);
    }

    public override void FixedUpdate()
    {
        if (_movementType != MovementType.PhysicsAcceleration) return;
        _currentVelocity = _targetVelocity;
        if (_rb.IsAlive()) _rb!.AddForce(_currentVelocity * Time.fixedDeltaTime, ForceMode.Acceleration);
    }
}

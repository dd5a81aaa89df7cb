namespace Parrivo;

/// <summary>
/// Moves a projectile's body: in <see cref="MovementType.Force"/> mode one push along its direction
/// when it is switched on, after which physics alone flies it; in <see cref="MovementType.Velocity"/>
/// mode its velocity is set along the direction at every physics step. Both scale the speed by the
/// fixed step, so a speed of 500 is 10 units per second at 0.02 s steps.
/// </summary>
public class Behaviour_PRV_ProjectileMovement : Behaviour
{
    [SerializeField] private MovementType _movementType = MovementType.Velocity;
    [SerializeField] private float _speed;

    private Rigidbody? _rb;
    private Vector3 _direction;
    private Vector3? _pendingImpulse;

    public MovementType movementType => _movementType;

    public float speed => _speed;

    public Vector3 direction => _direction;

    public Rigidbody? rb => _rb;

    public override void Awake()
    {
        _rb = GetComponent<Rigidbody>();
        if (_rb is null) Log.Error($"Projectile '{name}' has no Rigidbody: it cannot move.");
        _direction = transform.forward;
    }

    public override void OnEnable()
    {
        if (_movementType != MovementType.Force) return;
        // Worked out now, so a later change of direction does not bend the shot; given at the next
        // physics step, when the body is surely in the world whatever the order of components.
        _pendingImpulse = _direction * (_speed * Time.fixedDeltaTime);
    }

    public override void OnDisable() => _pendingImpulse = null;

    public override void FixedUpdate()
    {
        if (!_rb.IsAlive()) return;
        if (_pendingImpulse is { } impulse)
        {
            _pendingImpulse = null;
            _rb.AddForce(impulse, ForceMode.Impulse);
        }
        if (_movementType == MovementType.Velocity) _rb.velocity = _direction * (_speed * Time.fixedDeltaTime);
    }

    /// <summary>Replaces the direction of motion (not normalised here). A Force shot already pushed is not affected.</summary>
    public void SetDirection(Vector3 newDirection) => _direction = newDirection;
}

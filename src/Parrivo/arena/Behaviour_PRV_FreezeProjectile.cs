/*
 * Steers through the inherited SteerTowardsTarget each frame until a trigger contact finds a live
 * stun controller that does not belong to the shooter, then freezes that character, raises the hit
 * event and switches itself off.
 */
namespace Parrivo;

/// <summary>A homing shot that freezes the character it reaches for <c>_stunTime</c> s.</summary>
public class Behaviour_PRV_FreezeProjectile : Behaviour_PRV_BaseProjectile
{
    [SerializeField] private float _stunTime = 2.5f;
    [SerializeField] private Rigidbody? _rb;
    [SerializeField] private SceneEvent _onEnemyHit = new();

    private Behaviour_PRV_ProjectileMovement? _movementController;

    public SceneEvent onEnemyHit => _onEnemyHit;

    public override void Awake() => _movementController = GetComponent<Behaviour_PRV_ProjectileMovement>();

    public override void Update() => SteerTowardsTarget(_movementController);

    public override void OnTriggerEnter(Collider other)
    {
        var victim = other.gameObject.GetComponent<Behaviour_PRV_StunController>();
        if (victim is null || !victim.IsAlive() || IsShooter(other.gameObject)) return;
        // The flight direction at contact goes to the victim as a unit vector; without a live body
        // it is zero.
        var direction = _rb.IsAlive() ? _rb.velocity.normalized : Vector3.Zero;
        victim.Freeze(_stunTime, direction);
        _onEnemyHit.Invoke();
        gameObject.SetActive(false);
    }
}

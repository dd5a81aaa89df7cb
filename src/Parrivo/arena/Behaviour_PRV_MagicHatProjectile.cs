/*
 * Steering runs each frame through the inherited SteerTowardsTarget, until a trigger contact with
 * another character's stun controller transforms it, raises the hit event and switches the hat
 * off.
 */
namespace Parrivo;

/// <summary>A homing hat that turns the character it reaches into something harmless, and kickable, for <c>_stunTime</c> s.</summary>
public class Behaviour_PRV_MagicHatProjectile : Behaviour_PRV_BaseProjectile
{
    [SerializeField] private float _stunTime = 4f;
    [SerializeField] private SceneEvent _onEnemyHit = new();

    private Behaviour_PRV_ProjectileMovement? _movementController;

    public SceneEvent onEnemyHit => _onEnemyHit;

    public override void Awake() => _movementController = GetComponent<Behaviour_PRV_ProjectileMovement>();

    public override void Update() => SteerTowardsTarget(_movementController);

    public override void OnTriggerEnter(Collider other)
    {
        var victim = other.gameObject.GetComponent<Behaviour_PRV_StunController>();
        // The stun controller must sit on the touched collider's own object; anything else, the
        // shooter included, is ignored and the hat flies on.
        if (victim is null || !victim.IsAlive() || IsShooter(other.gameObject)) return;
        victim.Transform(_stunTime);
        _onEnemyHit.Invoke();
        // Switched off last, so hit listeners still find the hat active; a pooled copy then counts
        // as free again.
        gameObject.SetActive(false);
    }
}

/*
 * Follows its target through the inherited steering and, on touching a character other than its
 * shooter that can be slowed, starts the slow-down there, raises its event and deactivates.
 */
namespace Parrivo;

/// <summary>A homing heavy ball that slows down the character it reaches.</summary>
public class Behaviour_PRV_HeavyBallProjectile : Behaviour_PRV_BaseProjectile
{
    [SerializeField] private SceneEvent _onEnemyHit = new();

    private Behaviour_PRV_ProjectileMovement? _movementController;

    public SceneEvent onEnemyHit => _onEnemyHit;

    public override void Awake() => _movementController = GetComponent<Behaviour_PRV_ProjectileMovement>();

    public override void Update() => SteerTowardsTarget(_movementController);

    public override void OnTriggerEnter(Collider other)
    {
        var victim = other.gameObject.GetComponent<Behaviour_PRV_HeavyBallDetection>();
        if (victim is null || !victim.IsAlive() || IsShooter(other.gameObject)) return;
        // StartEffect checks the victim's shield itself, so a shielded victim keeps its speed
        // while the ball is still used up.
        victim.StartEffect();
        _onEnemyHit.Invoke();
        gameObject.SetActive(false);
    }
}

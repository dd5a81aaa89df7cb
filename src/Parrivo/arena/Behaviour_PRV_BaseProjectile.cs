namespace Parrivo;

/// <summary>
/// Base of the homing projectiles that characters fire at each other: it knows who fired it,
/// whom it never affects, and at whom, whom it steers towards.
/// </summary>
public class Behaviour_PRV_BaseProjectile : Behaviour
{
    [SerializeField] private Transform? _shooter;
    [SerializeField] private Transform? _target;

    protected Transform? shooter => _shooter;

    protected Transform? target => _target;

    public void SetShooter(Transform? shooter) => _shooter = shooter;

    public void SetTarget(Transform? target) => _target = target;

    /// <summary>
    /// The homing step: switches the projectile off when its target is gone or switched off, else
    /// points <paramref name="movement"/> straight at the target. False when it switched off.
    /// </summary>
    protected bool SteerTowardsTarget(Behaviour_PRV_ProjectileMovement? movement)
    {
        var aim = _target;
        if (!aim.IsAlive() || !aim.gameObject.activeInHierarchy)
        {
            gameObject.SetActive(false);
            return false;
        }
        var toTarget = aim.position - transform.position;
        if (movement.IsAlive() && toTarget.LengthSquared() > 1e-12f) movement.SetDirection(Vector3.Normalize(toTarget));
        return true;
    }

    /// <summary>The hit filter's second half: the shooter's own colliders never count as a hit.</summary>
    protected bool IsShooter(GameObject other) =>
        _shooter.IsAlive() && (ReferenceEquals(other, _shooter.gameObject) || other.transform.IsChildOf(_shooter));
}

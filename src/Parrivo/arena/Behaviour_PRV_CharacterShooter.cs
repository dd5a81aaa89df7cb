using Vantaworks;

namespace Parrivo;

/// <summary>
/// The shooter power-up, on its effect object: it tracks and marks the nearest opponent, and
/// <c>_timeToAttack</c> s after it is switched on turns the character towards it and fires one homing
/// projectile at it. It switches itself off when the character's attack animation ends.
/// </summary>
public class Behaviour_PRV_CharacterShooter : Behaviour_PRV_AttackEffect
{
    private const float Far = 1000000f;

    [SerializeField] private float _timeToAttack = 0.6f;
    [SerializeField] private float _lookToTargetTime = 0.25f;
    [SerializeField] private Vector3 _indicatorOffSet;
    [SerializeField] private Transform? _firePoint;
    [SerializeField] private Transform? _closestEnemyIndicator;
    [SerializeField] private GameObject? _projectile;
    [SerializeField] private Rigidbody? _closestEnemyRoot;
    [SerializeField] private Transform? _closestEnemy;

    private readonly Action _fire;
    private Tween? _look;
    private readonly List<CharacterJoint> _joints = new();
    private Transform? _attacked;

    public Behaviour_PRV_CharacterShooter() => _fire = Fire;

    protected override void OnBuilt()
    {
        // The turn to the target is made ahead and stopped, so the first attack in play makes no garbage.
        if (_look is null && Character() is { } character) _look = character.ReadyLookAt(_lookToTargetTime);
    }

    public Transform? closestEnemy => _closestEnemy;

    /// <summary>The template of the shot it fires.</summary>
    public GameObject? projectile => _projectile;

    public Rigidbody? closestEnemyRoot => _closestEnemyRoot;

    protected override void OnEffectEnabled() => Invoke(nameof(StartAttack), _timeToAttack);

    public override void Update()
    {
        FindClosestEnemy();
        if (_closestEnemy.IsAlive() && _closestEnemyIndicator.IsAlive()) _closestEnemyIndicator.position = _closestEnemy.position + _indicatorOffSet;
    }

    /// <summary>The player first without comparing, then every other enemy nearer than the best so far.</summary>
    private void FindClosestEnemy()
    {
        var gm = GameManager.instance;
        if (!gm.IsAlive()) return;
        var own = Character();
        var here = transform.position;
        var best = Far;
        var player = gm.playerTransform;
        if (player.IsAlive() && !ReferenceEquals(player, own))
        {
            var body = player.GetComponent<Rigidbody>();
            var aim = AimPoint(player, body);
            best = Vector3.Distance(aim.position, here);
            _closestEnemyRoot = body;
            _closestEnemy = aim;
        }
        var enemies = gm.enemiesTransform;
        for (var i = 0; i < enemies.Count; i++)
        {
            var enemy = enemies[i];
            if (!enemy.IsAlive() || ReferenceEquals(enemy, own)) continue;
            var body = enemy.GetComponent<Rigidbody>();
            var aim = AimPoint(enemy, body);
            var d = Vector3.Distance(aim.position, here);
            if (!(best > d)) continue;
            best = d;
            _closestEnemyRoot = body;
            _closestEnemy = aim;
        }
    }

    /// <summary>A helpless character's main body stays behind: aim at its first jointed part instead.</summary>
    private Transform AimPoint(Transform character, Rigidbody? body)
    {
        if (!body.IsAlive() || !body.isKinematic) return character;
        character.gameObject.GetComponentsInChildren(false, _joints);
        var aim = character;
        for (var i = 0; i < _joints.Count; i++)
        {
            if (ReferenceEquals(_joints[i].transform, character)) continue;
            aim = _joints[i].transform;
            break;
        }
        _joints.Clear();
        return aim;
    }

    private void StartAttack()
    {
        if (!_closestEnemyRoot.IsAlive() || _closestEnemyRoot.isKinematic)
        {
            Invoke(nameof(StartAttack), 0.1f);
            return;
        }
        _attacked = _closestEnemyRoot.transform;
        CancelInvoke();
        var character = Character();
        RaiseCharacterAttack();
        if (character is null)
        {
            Fire();
            return;
        }
        // The character turns to face each target with the same tween, played again.
        character.TweenLookAt(_attacked.position, _lookToTargetTime, ref _look).OnComplete(_fire);
    }

    private void Fire()
    {
        if (!_projectile.IsAlive()) return;
        var origin = _firePoint.IsAlive() ? _firePoint : transform;
        var copy = Instantiate(_projectile, origin.position, origin.rotation);
        var projectile = copy.GetComponent<Behaviour_PRV_BaseProjectile>();
        if (projectile is null)
        {
            Log.Warning($"Shooter '{name}': its projectile '{_projectile.name}' is not a homing projectile.");
        }
        else
        {
            projectile.SetShooter(Character() ?? transform);
            projectile.SetTarget(_attacked.IsAlive() ? _attacked : null);
        }
    }

    private Transform? Character() => animController?.transform;
}

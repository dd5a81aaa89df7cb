using System.Collections;
using Vantaworks;

namespace Parrivo;

/// <summary>
/// One cycle of a cannon from the pool: it grows into view when switched on, waits, fires one
/// projectile drawn from its list (at most one mystery box under way in the arena), waits again,
/// shrinks and switches itself off. A win or a loss makes it shrink at once without firing.
/// </summary>
public class Behaviour_PRV_CannonController : Behaviour
{
    private const int MaxSpecialRedraws = 30;
    private const float HiddenScale = 0.1f;

    [SerializeField] private float _scaleTweenTime;
    [SerializeField] private float _timeToFire;
    [SerializeField] private float _timeToDisable;
    [SerializeField] private Transform? _firePoint;
    [SerializeField] private List<CannonProjectile> _projectiles = new();
    [SerializeField] private SceneEvent _onCannonAppear = new();
    [SerializeField] private SceneEvent _onCannonShoot = new();
    [SerializeField] private SceneEvent _onCannonDisappear = new();

    private readonly Action _grown;
    private readonly Action _shrunk;
    private GameManager? _subscribed;
    private Coroutine? _firing;
    private bool _hiding;
    private bool _warnedNoTemplate;
    // Made with the cannon and kept through the pool's reuse: a round allocates nothing.
    private readonly Firing _firingRoutine;
    private readonly WaitForSeconds _fireWait = new(0f);
    private readonly WaitForSeconds _disableWait = new(0f);
    // The grow and the shrink are played again each round the pool hands the cannon out.
    private Tween? _grow;
    private Tween? _shrink;
    private readonly GameManager.OnWinDelegate _stopOnWin;
    private readonly GameManager.OnLoseDelegate _stopOnLose;

    public Behaviour_PRV_CannonController()
    {
        _grown = OnGrown;
        _shrunk = OnShrunk;
        _stopOnWin = StopCannon;
        _stopOnLose = StopCannon;
        _firingRoutine = new Firing(this);
    }

    public float scaleTweenTime => _scaleTweenTime;

    public float timeToFire => _timeToFire;

    public float timeToDisable => _timeToDisable;

    public Transform? firePoint => _firePoint;

    public IReadOnlyList<CannonProjectile> projectiles => _projectiles;

    /// <summary>Raised when the grow ends.</summary>
    public SceneEvent onCannonAppear => _onCannonAppear;

    /// <summary>Raised right after the shot.</summary>
    public SceneEvent onCannonShoot => _onCannonShoot;

    /// <summary>Raised when the shrink ends, just before the cannon switches itself off.</summary>
    public SceneEvent onCannonDisappear => _onCannonDisappear;

    public override void OnEnable()
    {
        _hiding = false;
        _firing = null;
        if (_grow is null) _grow = transform.TweenScale(Vector3.One, _scaleTweenTime).OnComplete(_grown);
        else _grow.Restart();
        var gm = GameManager.instance;
        if (!gm.IsAlive()) return;
        _subscribed = gm;
        gm.OnLose += _stopOnLose;
        gm.OnWin += _stopOnWin;
    }

    public override void OnDisable()
    {
        var gm = _subscribed;
        _subscribed = null;
        if (gm is null) return;
        gm.OnLose -= _stopOnLose;
        gm.OnWin -= _stopOnWin;
    }

    private void OnGrown()
    {
        _onCannonAppear.Invoke();
        if (this.IsAlive() && gameObject.activeInHierarchy) _firing = StartCoroutine(FiringRoutine());
    }

    private IEnumerator FiringRoutine() => _firingRoutine;

    /// <summary>
    /// Wait <c>_timeToFire</c>, fire, wait <c>_timeToDisable</c>, shrink. One kept routine and its
    /// waits per cannon: the cycle repeats every time the pool hands the cannon out.
    /// </summary>
    private sealed class Firing(Behaviour_PRV_CannonController cannon) : ReusableRoutine(cannon)
    {
        protected override bool Step(int step, out object? wait)
        {
            switch (step)
            {
                case 0:
                    cannon._fireWait.seconds = cannon._timeToFire;
                    wait = cannon._fireWait;
                    return true;
                case 1:
                    if (cannon._projectiles.Count > 0) cannon.Fire();
                    cannon._disableWait.seconds = cannon._timeToDisable;
                    wait = cannon._disableWait;
                    return true;
                default:
                    cannon._firing = null;
                    cannon.HideCannon();
                    wait = null;
                    return false;
            }
        }
    }

    private void Fire()
    {
        var entry = ChooseProjectile();
        if (entry is null)
        {
            Log.Warning($"Cannon '{name}' has an empty entry in its projectile list; it does not fire.");
            return;
        }
        var template = entry.projectileTemplate;
        if (!template.IsAlive())
        {
            // Checked before the box flag is taken, so a bad entry never holds boxes back; said once per cannon.
            if (!_warnedNoTemplate) Log.Warning($"Cannon '{name}' drew a projectile entry without a template; it does not fire.");
            _warnedNoTemplate = true;
            return;
        }
        var levelManager = Manager_PRV_LevelManager.instance;
        if (entry.isSpecial && levelManager.IsAlive()) levelManager._canSpawnMysteryBox = false;
        var from = _firePoint.IsAlive() ? _firePoint : transform;
        Instantiate(template, from.position, from.rotation);
        _onCannonShoot.Invoke();
    }

    /// <summary>A uniform draw; a mystery box while one is under way is drawn again, at most 30 more times.</summary>
    private CannonProjectile? ChooseProjectile()
    {
        var entry = _projectiles[Random.Range(0, _projectiles.Count)];
        for (var redraw = 0; redraw < MaxSpecialRedraws && entry is { isSpecial: true } && !MysteryBoxAllowed(); redraw++)
            entry = _projectiles[Random.Range(0, _projectiles.Count)];
        return entry;
    }

    // Without a level manager nothing keeps count of boxes, so nothing holds one back.
    private static bool MysteryBoxAllowed()
    {
        var levelManager = Manager_PRV_LevelManager.instance;
        return !levelManager.IsAlive() || levelManager._canSpawnMysteryBox;
    }

    private void StopCannon()
    {
        if (_firing is not null)
        {
            StopCoroutine(_firing);
            _firing = null;
        }
        HideCannon();
    }

    private void HideCannon()
    {
        // A win or loss that arrives while the cannon is already shrinking changes nothing.
        if (_hiding) return;
        _hiding = true;
        if (_shrink is null) _shrink = transform.TweenScale(new Vector3(HiddenScale), _scaleTweenTime).OnComplete(_shrunk);
        else _shrink.Restart();
    }

    private void OnShrunk()
    {
        _hiding = false;
        if (!this.IsAlive()) return;
        _onCannonDisappear.Invoke();
        gameObject.SetActive(false);
    }
}

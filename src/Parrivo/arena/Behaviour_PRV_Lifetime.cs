namespace Parrivo;

/// <summary>
/// Removes its object a set time after it is switched on: it shrinks and fades away over
/// <see cref="shrinkTime"/> seconds and is then destroyed, so spent shots do not pile up in the arena.
/// A shot that comes to rest (slower than <c>_restSpeed</c>) or leaves the arena (further than
/// <c>_leaveDistance</c> across the ground from <c>_arenaCenter</c>) goes sooner, once it has been
/// so for <c>_spentDelay</c> seconds. Either check is off at 0.
/// </summary>
public class Behaviour_PRV_Lifetime : Behaviour
{
    [SerializeField] private float _lifeTime = 5f;
    [SerializeField] private float _shrinkTime = 0.3f;
    [SerializeField] private float _restSpeed;
    [SerializeField] private float _leaveDistance;
    [SerializeField] private Vector3 _arenaCenter;
    [SerializeField] private float _spentDelay = 1.5f;

    private readonly Action _remove;
    private readonly List<Renderer> _renderers = new();
    // One fade per renderer, played again on every expiry.
    private readonly List<ColorTweenReplay> _fades = new();
    private Rigidbody? _body;
    private float _spentFor;
    private bool _expiring;

    public Behaviour_PRV_Lifetime() => _remove = Remove;

    public float lifeTime => _lifeTime;

    public float shrinkTime => _shrinkTime;

    /// <summary>True once the shot has started to go.</summary>
    public bool expiring => _expiring;

    public override void Awake()
    {
        _body = GetComponent<Rigidbody>();
        gameObject.GetComponentsInChildren(true, _renderers);
        while (_fades.Count < _renderers.Count) _fades.Add(new ColorTweenReplay());
    }

    public override void OnEnable()
    {
        _spentFor = 0f;
        _expiring = false;
        Invoke(nameof(Expire), _lifeTime);
    }

    public override void OnDisable() => CancelInvoke(nameof(Expire));

    public override void Update()
    {
        if (_expiring || (_restSpeed <= 0f && _leaveDistance <= 0f)) return;
        var spent = _restSpeed > 0f && _body.IsAlive() && _body.velocity.LengthSquared() < _restSpeed * _restSpeed;
        if (_leaveDistance > 0f)
        {
            var p = transform.position;
            var dx = p.X - _arenaCenter.X;
            var dz = p.Z - _arenaCenter.Z;
            spent |= dx * dx + dz * dz > _leaveDistance * _leaveDistance;
        }
        _spentFor = spent ? _spentFor + Time.deltaTime : 0f;
        if (_spentFor < _spentDelay) return;
        CancelInvoke(nameof(Expire));
        Expire();
    }

    // Kept through the pool's reuse of the shot, and played again.
    private Tween? _shrink;

    private void Expire()
    {
        if (_expiring) return;
        _expiring = true;
        if (_shrinkTime <= 0f)
        {
            Remove();
            return;
        }
        for (var i = 0; i < _renderers.Count; i++)
        {
            if (i == _fades.Count) _fades.Add(new ColorTweenReplay());
            if (_renderers[i].IsAlive()) _fades[i].Alpha(_renderers[i].material, 0f, _shrinkTime);
        }
        if (_shrink is null) _shrink = transform.TweenScale(Vector3.Zero, _shrinkTime).SetEase(Ease.InQuad).OnComplete(_remove);
        else _shrink.Restart();
    }

    private void Remove()
    {
        if (this.IsAlive()) Destroy(gameObject);
    }
}

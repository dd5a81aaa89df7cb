using Vantaworks;

namespace Parrivo;

/// <summary>
/// Makes a hit unmistakable, bound to the hero's loss of a hit point: the hero's meshes flash, the
/// hero is thrown back away from what hit it (its walking is off until it lands), and the camera
/// shakes a little. Only a knock-back can carry the hero over the arena's rim.
/// </summary>
public class Behaviour_PRV_HitReaction : Behaviour
{
    [SerializeField] private string _hitTag = "Cannon Ball";
    [SerializeField] private Behaviour? _controls;
    [SerializeField] private float _knockBackSpeed = 6f;
    [SerializeField] private float _knockBackLift = 3.5f;
    [SerializeField] private float _knockBackTime = 0.45f;
    [SerializeField] private Color _flashColor = new(1f, 0.35f, 0.35f);
    [SerializeField] private float _flashTime = 0.6f;
    [SerializeField] private float _flashPeriod = 0.1f;
    [SerializeField] private CameraNoise? _cameraNoise;
    [SerializeField] private float _shakeGain = 4f;
    [SerializeField] private float _shakeTime = 0.35f;
    // What the scene adds to a hit (its camera shake, a pulse on the lives counter): a template
    // keeps its own list on the life's event, so scenes extend the hit here.
    [SerializeField] private SceneEvent _onHit = new();

    private readonly List<MeshRenderer> _renderers = new();
    private readonly List<Color> _restEmission = new();
    private Rigidbody? _body;
    private Behaviour_GenericLife? _life;
    private Vector3 _hitFrom;
    private bool _hasHitFrom;
    private bool _pendingKnock;
    private float _knockLeft;
    private float _flashLeft;
    private float _shakeLeft;
    private float _restShakeGain;
    private bool _pausedControls;

    /// <summary>True from the hit until the knock-back's time is over: walking is off and the rim does not hold the hero.</summary>
    public bool isKnockedBack => _pendingKnock || _knockLeft > 0f;

    /// <summary>True while the meshes show the flash colour.</summary>
    public bool isFlashing => _flashLeft > 0f;

    public override void Awake()
    {
        _body = GetComponent<Rigidbody>();
        _life = GetComponent<Behaviour_GenericLife>();
        gameObject.GetComponentsInChildren(true, _renderers);
        for (var i = 0; i < _renderers.Count; i++) _restEmission.Add(_renderers[i].material.emissionColor);
        if (_cameraNoise.IsAlive()) _restShakeGain = _cameraNoise.amplitudeGain;
    }

    public override void OnDisable()
    {
        _pendingKnock = false;
        _knockLeft = 0f;
        _flashLeft = 0f;
        ShowFlash(false);
        StopShake();
        ResumeControls();
    }

    public override void OnCollisionEnter(Collision collision) => Remember(collision.gameObject);

    public override void OnTriggerEnter(Collider other) => Remember(other.gameObject);

    /// <summary>Starts the flash, the shake and, at the next physics step, the knock-back.</summary>
    public void Play()
    {
        if (!isActiveAndEnabled) return;
        _onHit.Invoke();
        _pendingKnock = true;
        _flashLeft = _flashTime;
        _shakeLeft = _shakeTime;
    }

    public override void FixedUpdate()
    {
        if (!_pendingKnock) return;
        _pendingKnock = false;
        if (!_body.IsAlive()) return;
        // Both contact callbacks of the hit have run by now, so the hit's position is known.
        var away = _hasHitFrom ? transform.position - _hitFrom : -transform.forward;
        away.Y = 0f;
        away = away.LengthSquared() > 1e-6f ? Vector3.Normalize(away) : -transform.forward;
        _body.velocity = away * _knockBackSpeed + new Vector3(0f, _knockBackLift, 0f);
        _hasHitFrom = false;
        _knockLeft = _knockBackTime;
        if (_controls.IsAlive() && _controls.enabled)
        {
            _controls.enabled = false;
            _pausedControls = true;
        }
    }

    public override void Update()
    {
        var dt = Time.deltaTime;
        if (_knockLeft > 0f)
        {
            _knockLeft -= dt;
            if (_knockLeft <= 0f) ResumeControls();
        }
        if (_flashLeft > 0f)
        {
            _flashLeft -= dt;
            // Blinks on and off, so it reads as a hit even when the hero is small on screen.
            ShowFlash(_flashLeft > 0f && (int)(_flashLeft / MathF.Max(0.01f, _flashPeriod)) % 2 == 0);
        }
        if (_shakeLeft > 0f && _cameraNoise.IsAlive())
        {
            _shakeLeft -= dt;
            _cameraNoise.amplitudeGain = _shakeLeft > 0f ? _restShakeGain + _shakeGain * (_shakeLeft / _shakeTime) : _restShakeGain;
        }
    }

    private void Remember(GameObject other)
    {
        if (!string.IsNullOrEmpty(_hitTag) && !other.CompareTag(_hitTag)) return;
        _hitFrom = other.transform.position;
        _hasHitFrom = true;
    }

    private void ShowFlash(bool on)
    {
        for (var i = 0; i < _renderers.Count; i++)
        {
            if (_renderers[i].IsAlive()) _renderers[i].material.emissionColor = on ? _flashColor : _restEmission[i];
        }
    }

    private void StopShake()
    {
        _shakeLeft = 0f;
        if (_cameraNoise.IsAlive()) _cameraNoise.amplitudeGain = _restShakeGain;
    }

    // A hero that died during the knock-back stays still: its death switched the controls off for good.
    private void ResumeControls()
    {
        if (!_pausedControls) return;
        _pausedControls = false;
        if (_controls.IsAlive() && (!_life.IsAlive() || _life.HP > 0f)) _controls.enabled = true;
    }
}

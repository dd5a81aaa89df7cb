namespace Parrivo;

/// <summary>
/// A character's side of the mystery box: on touching a box tagged "Collectable" it takes it and
/// starts one of its power-ups, chosen by weight among those not already running, after switching
/// off the running ones the new one replaces.
/// </summary>
public class Behaviour_PRV_CharacterMysteryBox : Behaviour
{
    public const string CollectableTag = "Collectable";

    /// <summary>Picks made to find a power-up that is not running before the last pick is taken anyway.</summary>
    public const int MaxPicks = 30;

    /// <summary>Real seconds between switching the replaced power-ups off and the new one on.</summary>
    public const float EnableDelay = 0.1f;

    [SerializeField] private List<Effect> _effectsScript = new();
    [SerializeField] private bool _canGetEffect = true;
    [SerializeField] private SceneEvent<string> _onEffectEnabled = new();
    [SerializeField] private SceneEvent<string> _onEffectDisabled = new();

    private readonly WeightedRandomSelector _randomizerWeights = new();
    // Switch-ons waiting out the delay, kept and played again; boxes taken within the delay each have
    // their own. The first is made with the character, its delayed call at wake-up.
    private readonly PendingEnable _firstPending;
    private readonly List<PendingEnable> _pending = new();

    public Behaviour_PRV_CharacterMysteryBox() => _firstPending = new PendingEnable(this);

    public override void Awake()
    {
        _randomizerWeights.EnsureCapacity(_effectsScript.Count);
        _firstPending.Prepare();
    }

    public bool canGetEffect => _canGetEffect;

    public IReadOnlyList<Effect> effects => _effectsScript;

    public SceneEvent<string> onEffectEnabled => _onEffectEnabled;

    public SceneEvent<string> onEffectDisabled => _onEffectDisabled;

    public void SetCanGetEffect(bool value) => _canGetEffect = value;

    public override void OnTriggerEnter(Collider other)
    {
        if (!_canGetEffect || !other.gameObject.CompareTag(CollectableTag)) return;
        var body = other.attachedRigidbody;
        var box = body.IsAlive() ? body.gameObject : other.gameObject;
        // Two characters can touch one box in the same physics step: only the first takes it.
        if (!box.activeInHierarchy) return;
        var levelManager = Manager_PRV_LevelManager.instance;
        if (levelManager.IsAlive()) levelManager._canSpawnMysteryBox = true;
        ApplyRandomEffect();
        box.SetActive(false);
    }

    /// <summary>Chooses a power-up by weight and starts it; nothing when no entry has a weight.</summary>
    public void ApplyRandomEffect()
    {
        var chosen = Choose();
        if (chosen is null) return;
        if (chosen.canReplace)
        {
            for (var i = 0; i < _effectsScript.Count; i++)
            {
                var e = _effectsScript[i];
                var obj = e?.ObjectEffect;
                if (e is null || !obj.IsAlive() || !obj.activeInHierarchy || !e.canBeReplaced) continue;
                obj.SetActive(false);
                _onEffectDisabled.Invoke(obj.name);
            }
        }
        var idle = _firstPending.waiting ? null : _firstPending;
        for (var i = 0; i < _pending.Count && idle is null; i++)
        {
            if (!_pending[i].waiting) idle = _pending[i];
        }
        if (idle is null) _pending.Add(idle = new PendingEnable(this));
        idle.Start(chosen.ObjectEffect);
    }

    private Effect? Choose()
    {
        Effect? last = null;
        for (var pick = 0; pick < MaxPicks; pick++)
        {
            _randomizerWeights.Clear();
            for (var i = 0; i < _effectsScript.Count; i++) _randomizerWeights.Add(i, Math.Max(0, _effectsScript[i]?.weight ?? 0));
            if (_randomizerWeights.totalWeight <= 0)
            {
                Log.Warning($"Mystery box receiver '{name}': no power-up has a weight above 0; the box gives nothing.");
                return null;
            }
            if (!_randomizerWeights.TryPick(out var key)) return null;
            last = _effectsScript[key];
            var obj = last.ObjectEffect;
            if (!obj.IsAlive() || !obj.activeInHierarchy) return last;
        }
        return last;
    }

    // Runs in real time after the character may have gone: a destroyed effect is skipped quietly.
    private void Enable(GameObject? effect)
    {
        if (!effect.IsAlive() || !this.IsAlive()) return;
        effect.SetActive(true);
        _onEffectEnabled.Invoke(effect.name);
    }

    /// <summary>One delayed switch-on: its delayed call and its action are made once and played again.</summary>
    private sealed class PendingEnable
    {
        private readonly Behaviour_PRV_CharacterMysteryBox _owner;
        private readonly Action _run;
        private GameObject? _effect;
        private Tween? _call;

        public PendingEnable(Behaviour_PRV_CharacterMysteryBox owner)
        {
            _owner = owner;
            _run = Run;
        }

        public bool waiting => _call is { isActive: true };

        /// <summary>Makes the delayed call now, stopped, for the first switch-on to play.</summary>
        public void Prepare()
        {
            if (_call is not null) return;
            _call = Tweens.DelayedCall(EnableDelay, _run, ignoreTimeScale: true);
            _call.Kill();
        }

        public void Start(GameObject? effect)
        {
            _effect = effect;
            if (_call is null) _call = Tweens.DelayedCall(EnableDelay, _run, ignoreTimeScale: true);
            else _call.Restart();
        }

        private void Run()
        {
            var effect = _effect;
            _effect = null;
            _owner.Enable(effect);
        }
    }
}

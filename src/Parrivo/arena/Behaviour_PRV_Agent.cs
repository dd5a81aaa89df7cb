using Vantaworks;

namespace Parrivo;

/// <summary>
/// An arena enemy's brain: the base agent plus dodging (its danger detector reports objects
/// tagged "Damager" and it runs to the side of their path), item collecting (it heads for every
/// item announced while it is not hunting) and hunting (while any agent is vulnerable, or for a
/// while after a chosen mystery-box effect, it picks targets by weight at every search).
/// </summary>
public class Behaviour_PRV_Agent : Behaviour_Agent
{
    [SerializeField] private float _distanceEscape = 5f;
    [SerializeField] private float _timeToDisableEffectMode = 7f;
    [SerializeField] private Behaviour_PRV_CharacterMysteryBox? _charMysteryBox;
    [SerializeField] private GameObject? _dangerDetectorTemplate;
    [SerializeField] private Behaviour_PRV_StunController? _stunController;
    [SerializeField] private Behaviour_TargetSubscribe? _targetSubscribe;
    [SerializeField] private GameObject? _baseBall;
    [SerializeField] private Behaviour_PRV_TargetSubsribeEvent? _targetSubsribeEvents;
    [SerializeField] private bool _looking_For_TargetsToAttack;
    [SerializeField] private GameObject? _targetObject;
    [SerializeField] private GameObject? _avoidThisObject;
    [SerializeField] private Vector3 _startPosition;

    private readonly Action<GameObject> _findItem;
    private readonly Action _enterLooking;
    private readonly Action _exitLooking;
    private readonly Action<string> _applyEffect;
    private readonly Action _vulnerableMode;
    private readonly Action _unVulnerableMode;
    private Behaviour_PRV_TargetSubsribeEvent? _subscribedEvents;
    private Behaviour_PRV_CharacterMysteryBox? _subscribedBox;
    private Behaviour_PRV_StunController? _subscribedStun;
    private bool _bold;

    public Behaviour_PRV_Agent()
    {
        _findItem = FindItem;
        _enterLooking = EnterLookingMode;
        _exitLooking = ExitLookingMode;
        _applyEffect = ApplyEffectBehaviour;
        _vulnerableMode = VulnerableMode;
        _unVulnerableMode = UnVulnerableMode;
    }

    public bool lookingForTargetsToAttack => _looking_For_TargetsToAttack;

    /// <summary>True once the agent hunts for good (a level in overtime).</summary>
    public bool bold => _bold;

    /// <summary>The empty object the agent runs to when it dodges.</summary>
    public GameObject? escapeTarget => _targetObject;

    public override void Start()
    {
        Setup();
        _targetSubsribeEvents = Behaviour_PRV_TargetSubsribeEvent.Find("Agent", name);
        _targetObject = new GameObject($"{name} Escape Point");
        if (_dangerDetectorTemplate.IsAlive())
        {
            var detector = Instantiate(_dangerDetectorTemplate);
            var detection = detector.GetComponent<Behaviour_PRV_DangerDetection>();
            if (detection is not null) detection.SetAgent(this);
            else Log.Warning($"Agent '{name}': the danger detector template '{_dangerDetectorTemplate.name}' has no Behaviour_PRV_DangerDetection; the agent will not dodge.");
        }
        Subscribe();
    }

    public override void OnDisable()
    {
        base.OnDisable();
        Unsubscribe();
    }

    public override void OnDestroy()
    {
        Unsubscribe();
        base.OnDestroy();
    }

    private void Subscribe()
    {
        if (_charMysteryBox.IsAlive() && _subscribedBox is null)
        {
            _subscribedBox = _charMysteryBox;
            _charMysteryBox.onEffectEnabled.AddListener(_applyEffect);
        }
        if (_stunController.IsAlive() && _subscribedStun is null)
        {
            _subscribedStun = _stunController;
            _stunController.onHitStunStart.AddListener(_vulnerableMode);
            _stunController.onHitStunEnd.AddListener(_unVulnerableMode);
            _stunController.onFreezeStart.AddListener(_vulnerableMode);
            _stunController.onFreezeEnd.AddListener(_unVulnerableMode);
        }
        var events = _targetSubsribeEvents;
        if (!events.IsAlive() || _subscribedEvents is not null) return;
        _subscribedEvents = events;
        events.OnNewItemTargetSpawned.AddListener(_findItem);
        events.OnAgentIsVulnerableEnter.AddListener(_enterLooking);
        events.OnAgentIsVulnerableExit.AddListener(_exitLooking);
    }

    private void Unsubscribe()
    {
        var box = _subscribedBox;
        _subscribedBox = null;
        box?.onEffectEnabled.RemoveListener(_applyEffect);
        var stun = _subscribedStun;
        _subscribedStun = null;
        if (stun is not null)
        {
            stun.onHitStunStart.RemoveListener(_vulnerableMode);
            stun.onHitStunEnd.RemoveListener(_unVulnerableMode);
            stun.onFreezeStart.RemoveListener(_vulnerableMode);
            stun.onFreezeEnd.RemoveListener(_unVulnerableMode);
        }
        var events = _subscribedEvents;
        _subscribedEvents = null;
        if (events is null) return;
        events.OnNewItemTargetSpawned.RemoveListener(_findItem);
        events.OnAgentIsVulnerableEnter.RemoveListener(_enterLooking);
        events.OnAgentIsVulnerableExit.RemoveListener(_exitLooking);
    }

    /// <summary>Hunting: any agent's weighted choice, at every search, while following and in cool-down too.</summary>
    protected override void FindTargetWithCustomMethod()
    {
        if (!_looking_For_TargetsToAttack) return;
        var registry = Manager_Agents.instance;
        if (!registry.IsAlive()) return;
        var t = registry.GetTargetWithWeight();
        // The agent's own target may sit on one of its parts (its rag doll's root): never itself.
        if (t.IsAlive() && !t.transform.IsChildOf(transform) && IsValid()) TryToFollowTarget(t);
    }

    /// <summary>This agent became vulnerable: it weighs 100 and every agent hunts.</summary>
    public void VulnerableMode()
    {
        if (_targetSubscribe.IsAlive()) _targetSubscribe.SetWeight(100);
        if (_targetSubsribeEvents.IsAlive()) _targetSubsribeEvents.OnAgentIsVulnerableEnter.Invoke();
    }

    /// <summary>This agent is up again: it weighs 1 and every agent stops hunting.</summary>
    public void UnVulnerableMode()
    {
        if (_targetSubscribe.IsAlive()) _targetSubscribe.SetWeight(1);
        if (_targetSubsribeEvents.IsAlive()) _targetSubsribeEvents.OnAgentIsVulnerableExit.Invoke();
    }

    public void EnterLookingMode() => _looking_For_TargetsToAttack = true;

    // A bold agent goes on hunting when a spell of it would end.
    public void ExitLookingMode() => _looking_For_TargetsToAttack = _bold;

    /// <summary>Hunts for good from now on: a level in overtime sends its last enemies at the hero.</summary>
    public void EnterBoldMode()
    {
        _bold = true;
        _looking_For_TargetsToAttack = true;
    }

    /// <summary>A mystery-box effect named like <c>_baseBall</c>'s object makes the agent hunt for a while.</summary>
    public void ApplyEffectBehaviour(string effectName)
    {
        if (!_baseBall.IsAlive() || effectName != _baseBall.name) return;
        _looking_For_TargetsToAttack = true;
        Invoke(nameof(ExitLookingMode), _timeToDisableEffectMode);
    }

    private void FindItem(GameObject item)
    {
        if (!_looking_For_TargetsToAttack) SetDestination(item);
    }

    /// <summary>Reports a danger; the agent steps aside from its path 0.1 s later, once its direction is known.</summary>
    public void SetDanger(GameObject danger)
    {
        if (!danger.IsAlive()) return;
        _avoidThisObject = danger;
        _startPosition = danger.transform.position;
        Invoke(nameof(Escape), 0.1f);
    }

    /// <summary>
    /// Runs to whichever of the two points at <c>_distanceEscape</c> from the origin, square to the
    /// danger's travel, is nearer (ties to the +90° one). A danger that has not moved gives the origin.
    /// </summary>
    protected void Escape()
    {
        if (!_avoidThisObject.IsAlive()) return;
        var d = (_avoidThisObject.transform.position - _startPosition).normalized;
        var a = new Vector3(d.Z, d.Y, -d.X) * _distanceEscape;
        var b = new Vector3(-d.Z, d.Y, d.X) * _distanceEscape;
        var here = transform.position;
        var point = Vector3.Distance(here, a) > Vector3.Distance(here, b) ? b : a;
        if (!_targetObject.IsAlive()) _targetObject = new GameObject($"{name} Escape Point");
        _targetObject.transform.position = point;
        SetDestination(_targetObject);
    }
}

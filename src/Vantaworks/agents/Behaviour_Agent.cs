using System.Collections;

namespace Vantaworks;

/// <summary>
/// The brain of a computer-controlled character. It sits beside a path agent and a destination
/// setter and decides what the setter points at: a periodic search of the registry's targets
/// (followed only by chance), a periodic free walk to a random point, a stuck check and a
/// per-frame reach check that starts a cool-down. Its timers are scheduled by name, so a derived
/// agent's overrides are the ones that run. It stops for good when the game is won or lost.
/// </summary>
public class Behaviour_Agent : Behaviour
{
    [SerializeField] private float _moveSpeed = 3f;
    [SerializeField] private float _distanceDetection = 20f;
    [SerializeField] private float _rateFindTime = 0.3f;
    [SerializeField] private float _followTargetTime = 10f;
    [SerializeField] private float _changeRandomDirectionTime = 5f;
    [SerializeField] private float _timeoutStopped = 0.5f;
    [SerializeField] private float _stoppedDistanceCheckThreshold = 0.2f;
    [SerializeField] private float _probabilityToFollow = 10f;
    [SerializeField] private float _distanceToReach = 1f;
    [SerializeField] private float _reachedCoolDownDuration = 5f;
    [SerializeField] private float _distanceMoveRandom = 35f;
    [SerializeField] private PathAgent? _pathAgent;
    [SerializeField] private DestinationSetter? _destinationSetter;
    [SerializeField] private float _radiusRandomMoviment = 10f;
    [SerializeField] private Vector3 _lastPosition = new(0f, -100f, 0f);
    [SerializeField] private bool _lookingForTarget = true;
    [SerializeField] private bool _inReachedCoolDown;
    [SerializeField] private SceneEvent _onFoundTarget = new();
    [SerializeField] private SceneEvent _onLostTarget = new();
    [SerializeField] private SceneEvent _onReachTarget = new();

    private static GameObject? _randomTargetTemplate;
    private readonly CoolDownRoutine _coolDownRoutine;
    private Coroutine? _coolDown;
    private GameManager? _subscribedManager;
    private readonly Action _disableLooking;
    private readonly Action _disableAi;
    private readonly GameManager.OnWinDelegate _onWin;
    private readonly GameManager.OnLoseDelegate _onLose;

    public Behaviour_Agent()
    {
        // Made with the agent, not at its first arrival in play; a reused copy keeps it.
        _coolDownRoutine = new CoolDownRoutine(this);
        _disableLooking = DisableLookingForTargets;
        _disableAi = DisableAi;
        _onWin = () => _disableAi();
        _onLose = () => _disableAi();
    }

    public float moveSpeed => _moveSpeed;

    public SceneEvent onFoundTarget => _onFoundTarget;

    public SceneEvent onLostTarget => _onLostTarget;

    public SceneEvent onReachTarget => _onReachTarget;

    public bool lookingForTarget => _lookingForTarget;

    public bool inReachedCoolDown => _inReachedCoolDown;

    public PathAgent? pathAgent => _pathAgent.IsAlive() ? _pathAgent : null;

    /// <summary>The destination setter's current target, or null.</summary>
    public GameObject? destination => _destinationSetter.IsAlive() && _destinationSetter.target is { } t ? t.gameObject : null;

    public override void Start() => Setup();

    public override void Update() => CheckDistanceBetweenTarget();

    public override void OnDisable() => CancelInvoke();

    public override void OnDestroy()
    {
        var gm = _subscribedManager;
        _subscribedManager = null;
        if (gm is null) return;
        gm.OnWin -= _onWin;
        gm.OnLose -= _onLose;
    }

    /// <summary>Points the destination setter at <paramref name="target"/> (null for none).</summary>
    public void SetDestination(GameObject? target)
    {
        if (_destinationSetter.IsAlive()) _destinationSetter.target = target.IsAlive() ? target.transform : null;
    }

    protected void Setup()
    {
        SetAiComponents();
        if (_pathAgent.IsAlive()) _pathAgent.maxSpeed = _moveSpeed;
        SetFindMethod();
        InvokeRepeating(nameof(FreeWalking), 0.1f, _changeRandomDirectionTime);
        InvokeRepeating(nameof(CheckIsMoving), 0.1f, _timeoutStopped);
        _onFoundTarget.AddListener(_disableLooking);
        var gm = GameManager.instance;
        if (gm.IsAlive())
        {
            _subscribedManager = gm;
            gm.OnWin += _onWin;
            gm.OnLose += _onLose;
        }
    }

    protected void SetFindMethod()
    {
        var registry = Manager_Agents.Require("Agent", name);
        if (registry is null) return;
        var method = registry.findMethod switch
        {
            Manager_Agents.FindMethod.Weight => nameof(FindTargetWithWeight),
            Manager_Agents.FindMethod.DistanceAndWeights => nameof(FindTargetWithWeightAndDistance),
            Manager_Agents.FindMethod.CustomMethod => nameof(FindTargetWithCustomMethod),
            _ => nameof(FindTargetWithDistance),
        };
        InvokeRepeating(method, 0.5f, _rateFindTime);
    }

    protected void SetAiComponents()
    {
        if (!_pathAgent.IsAlive()) _pathAgent = GetComponent<PathAgent>();
        if (!_destinationSetter.IsAlive()) _destinationSetter = GetComponent<DestinationSetter>();
        if (_pathAgent is null) Log.Warning($"Agent '{name}' has no path agent to walk with.");
        if (_destinationSetter is null) Log.Warning($"Agent '{name}' has no destination setter to steer with.");
    }

    protected void CheckDistanceBetweenTarget()
    {
        if (!_destinationSetter.IsAlive() || _destinationSetter.target is not { } target) return;
        if (Vector3.Distance(transform.position, target.position) < _distanceToReach || !target.gameObject.activeSelf) ReachTarget();
    }

    protected virtual void CheckIsMoving()
    {
        var here = transform.position;
        if (Vector3.Distance(_lastPosition, here) < _stoppedDistanceCheckThreshold) ReachTarget();
        _lastPosition = here;
    }

    protected void ReachTarget()
    {
        _onReachTarget.Invoke();
        var registry = Manager_Agents.instance;
        if (registry.IsAlive()) registry.CheckTargetsNulls();
        SetDestination(null);
        if (_coolDown is not null) StopCoroutine(_coolDown);
        _coolDown = isActiveAndEnabled ? StartCoroutine(NotFollowLastReached()) : null;
    }

    protected IEnumerator NotFollowLastReached() => _coolDownRoutine;

    /// <summary>
    /// The cool-down: look for targets again, walk somewhere at random, wait <c>_reachedCoolDownDuration</c>,
    /// then follow targets again. One kept routine, started on every arrival (agents arrive often).
    /// </summary>
    private sealed class CoolDownRoutine : ReusableRoutine
    {
        private readonly Behaviour_Agent _agent;
        private readonly WaitForSeconds _wait = new(0f);

        public CoolDownRoutine(Behaviour_Agent agent)
            : base(agent) => _agent = agent;

        protected override bool Step(int step, out object? wait)
        {
            if (step == 0)
            {
                _agent._lookingForTarget = true;
                _agent._inReachedCoolDown = true;
                _agent.FreeWalking();
                _wait.seconds = _agent._reachedCoolDownDuration;
                wait = _wait;
                return true;
            }
            _agent._inReachedCoolDown = false;
            _agent._coolDown = null;
            wait = null;
            return false;
        }
    }

    protected void DisableLookingForTargets()
    {
        _lookingForTarget = false;
        Invoke(nameof(EnableLookingForTargets), _followTargetTime);
    }

    protected void EnableLookingForTargets()
    {
        _onLostTarget.Invoke();
        _lookingForTarget = true;
    }

    protected void FindTargetWithDistance()
    {
        if (!_lookingForTarget || _inReachedCoolDown) return;
        var registry = Manager_Agents.instance;
        if (!registry.IsAlive()) return;
        var self = gameObject;
        var best = self;
        var bestDistance = _distanceDetection + 1f;
        var here = transform.position;
        var targets = registry.GetTargets();
        for (var i = 0; i < targets.Count; i++)
        {
            var t = targets[i];
            var d = Vector3.Distance(here, t.transform.position);
            if (d < _distanceDetection && !ReferenceEquals(t, self) && d < bestDistance)
            {
                best = t;
                bestDistance = d;
            }
        }
        if (!ReferenceEquals(best, self) && IsValid()) TryToFollowTarget(best);
    }

    // The same search: weights play no part in it.
    protected void FindTargetWithWeightAndDistance() => FindTargetWithDistance();

    protected void FindTargetWithWeight()
    {
        if (!_lookingForTarget || _inReachedCoolDown) return;
        FollowWeightedChoice();
    }

    /// <summary>The registry's weighted choice, followed (by chance) when it is another object and valid.</summary>
    protected void FollowWeightedChoice()
    {
        var registry = Manager_Agents.instance;
        if (!registry.IsAlive()) return;
        var t = registry.GetTargetWithWeight();
        if (t.IsAlive() && !ReferenceEquals(t, gameObject) && IsValid()) TryToFollowTarget(t);
    }

    protected virtual void FindTargetWithCustomMethod()
    {
    }

    protected virtual void TryToFollowTarget(GameObject target)
    {
        if (!CanFollow()) return;
        _onFoundTarget.Invoke();
        SetDestination(target);
    }

    /// <summary>A draw from 0 to 99: follow when the probability is at least the draw.</summary>
    protected bool CanFollow() => _probabilityToFollow >= Random.Range(0, 100);

    protected virtual bool IsValid() => true;

    protected virtual void FreeWalking()
    {
        if (_lookingForTarget) SetDestination(RandomTarget());
    }

    /// <summary>
    /// A self-destroying empty object on the circle of radius <c>_distanceMoveRandom</c> round the
    /// origin, on the agent's side; a coordinate outside the graph's node counts drops to 0.
    /// </summary>
    protected GameObject RandomTarget()
    {
        var p = transform.position;
        var r = _radiusRandomMoviment;
        var x = Random.Range(p.X - r, p.X + r);
        var z = Random.Range(p.Z - r, p.Z + r);
        // A draw at the origin has no direction: the point stays at the origin, never NaN.
        var v = new Vector3(x, 0f, z).normalized;
        var graph = Manager_Agents.instance.IsAlive() ? Manager_Agents.instance.pathFinder?.graph : null;
        var bx = Bound(v.X * _distanceMoveRandom, graph?.width);
        var bz = Bound(v.Z * _distanceMoveRandom, graph?.depth);
        // Copied from an empty template, so the engine hands out the points that destroyed themselves again.
        _randomTargetTemplate ??= GameObject.CreateTemplate("Random Target");
        var point = Instantiate(_randomTargetTemplate, new Vector3(bx, 0f, bz), Quaternion.identity);
        point.name = "Random Target";
        Destroy(point, _changeRandomDirectionTime + 1f);
        return point;
    }

    /// <summary>Drops <paramref name="value"/> to 0 outside (1 − n/2, n/2 − 1), n/2 a whole division; no graph, no bound.</summary>
    public static float Bound(float value, int? nodes)
    {
        if (nodes is not { } n) return value;
        var half = n / 2;
        return value > half - 1 || value < 1 - half ? 0f : value;
    }

    protected void DisableAi()
    {
        enabled = false;
        if (_pathAgent.IsAlive()) _pathAgent.enabled = false;
        if (_destinationSetter.IsAlive()) _destinationSetter.enabled = false;
    }
}

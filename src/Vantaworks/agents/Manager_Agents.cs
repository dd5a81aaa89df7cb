namespace Vantaworks;

/// <summary>
/// The scene's registry of agent targets: the ordered target list, how agents search it, a
/// weighted choice among the targets and the path-finding system. It prunes targets that are gone
/// or switched off before every use. The first living one is <see cref="instance"/>.
/// </summary>
public class Manager_Agents : Behaviour
{
    public enum FindMethod
    {
        Distance = 0,
        Weight = 1,
        DistanceAndWeights = 2,
        CustomMethod = 3,
    }

    public static Manager_Agents? instance;

    [SerializeField] private FindMethod _findMethod = FindMethod.Distance;
    [SerializeField] private int _weightDefault = 10;
    [SerializeField] private PathFinder? _pathFinder;
    [SerializeField] private List<GameObject> _targets = new();

    // Room for the targets a level has at once (agents, the hero, boxes), made as the scene wakes
    // rather than grown in play.
    private const int ReservedTargets = 16;

    private readonly WeightedRandomSelector _randomizerWeights = new();

    public FindMethod findMethod => _findMethod;

    public PathFinder? pathFinder => _pathFinder.IsAlive() ? _pathFinder : null;

    /// <summary>
    /// The registry in use, or null with one warning naming the asker as "<paramref name="kind"/> '<paramref name="name"/>'"
    /// (given apart, so a registry that is there costs no text).
    /// </summary>
    public static Manager_Agents? Require(string kind, string name)
    {
        if (instance.IsAlive()) return instance;
        Log.Warning($"{kind} '{name}': there is no agent registry (Manager_Agents) in the scene; nothing is done.");
        return null;
    }

    public override void Awake()
    {
        if (instance.IsAlive() && !ReferenceEquals(instance, this))
        {
            Destroy(this);
            return;
        }
        instance = this;
        _targets.EnsureCapacity(ReservedTargets);
        _randomizerWeights.EnsureCapacity(ReservedTargets);
    }

    public void AddTarget(GameObject target)
    {
        CheckTargetsNulls();
        _targets.Add(target);
    }

    public void RemoveTarget(GameObject target)
    {
        CheckTargetsNulls();
        for (var i = 0; i < _targets.Count; i++)
        {
            if (!ReferenceEquals(_targets[i], target)) continue;
            _targets.RemoveAt(i);
            break;
        }
        CheckTargetsNulls();
    }

    /// <summary>The target list itself (not a copy), pruned.</summary>
    public List<GameObject> GetTargets()
    {
        CheckTargetsNulls();
        return _targets;
    }

    /// <summary>One target chosen by weight, or null when there is none or every weight is 0.</summary>
    public GameObject? GetTargetWithWeight()
    {
        if (_targets.Count == 0) return null;
        RandomizeSetWights();
        if (_targets.Count == 0 || _randomizerWeights.totalWeight <= 0) return null;
        if (!_randomizerWeights.TryPick(out var key) || key < 0 || key >= _targets.Count) return null;
        return _targets[key];
    }

    /// <summary>Drops targets that are destroyed or whose own active flag is off; the rest keep their order.</summary>
    public void CheckTargetsNulls()
    {
        for (var i = _targets.Count - 1; i >= 0; i--)
        {
            var t = _targets[i];
            if (!t.IsAlive() || !t.activeSelf) _targets.RemoveAt(i);
        }
    }

    /// <summary>Asks the path-finding system to rebuild its graphs from the scene as it is now.</summary>
    public void NewScan()
    {
        if (_pathFinder.IsAlive()) _pathFinder.Scan();
        else Log.Warning($"Agent registry '{name}' has no path-finding system to scan.");
    }

    // A target without a component takes the weight of the nearest earlier one that has one.
    private void RandomizeSetWights()
    {
        var w = _weightDefault;
        CheckTargetsNulls();
        _randomizerWeights.Clear();
        for (var i = 0; i < _targets.Count; i++)
        {
            var subscribe = _targets[i].GetComponent<Behaviour_TargetSubscribe>();
            if (subscribe is not null) w = subscribe.weight;
            _randomizerWeights.Add(i, w);
        }
    }
}

namespace Vantaworks.Platform;

/// <summary>
/// Keeps the path agent on the same object heading for <see cref="target"/>. No target (or a
/// destroyed one) clears the agent's destination, so it stops. Disabled, it leaves the agent alone.
/// </summary>
public class DestinationSetter : Behaviour
{
    [SerializeField] private Transform? _target;

    private PathAgent? _agent;
    private bool _hadTarget;

    /// <summary>The object to head for; null (or destroyed) for none.</summary>
    public Transform? target
    {
        get => _target.IsAlive() ? _target : null;
        set
        {
            _target = value;
            if (isActiveAndEnabled) Push();
        }
    }

    public override void OnEnable()
    {
        _agent = GetComponent<PathAgent>();
        _hadTarget = _agent.IsAlive() && _agent.hasDestination;
    }

    public override void Update() => Push();

    private void Push()
    {
        if (!_agent.IsAlive()) _agent = GetComponent<PathAgent>();
        if (!_agent.IsAlive()) return;
        if (_target.IsAlive())
        {
            _agent.SetDestination(_target.position);
            _hadTarget = true;
        }
        else if (_hadTarget)
        {
            _agent.ClearDestination();
            _hadTarget = false;
        }
    }
}

using System.Reflection;

namespace Vantaworks;

/// <summary>
/// Feeds the walk animation of a character moved by a path-following agent: each physics step its
/// measured ground speed, and the agent's move speed as the maximum.
/// </summary>
public class Bahaviour_IO_AnimAgentCustomInput : Behaviour
{
    [SerializeField] private Behaviour_HumanoidBaseAnimationController? _humanoidBaseAnimationController;
    // Any agent component with a readable float 'moveSpeed'.
    [SerializeField] private Behaviour? _behaviourAgent;
    [SerializeField] private Rigidbody? _rb;

    public Rigidbody? rb => _rb;

    private Vector3 _lastPosition;
    private Func<float>? _agentSpeed;
    private Behaviour? _agentSpeedOf;

    public override void Start() => _lastPosition = transform.position;

    public override void FixedUpdate() => SetAnimationValues();

    public void SetAnimationValues()
    {
        var speed = GetSpeed();
        if (!_humanoidBaseAnimationController.IsAlive()) return;
        _humanoidBaseAnimationController!.customCurrentSpeed = new Vector2(speed.X, speed.Z).Length();
        if (AgentSpeed() is { } max) _humanoidBaseAnimationController.customMaxSpeed = max();
    }

    private Vector3 GetSpeed()
    {
        var p = transform.position;
        var step = Time.fixedDeltaTime;
        var v = step > 0f ? (p - _lastPosition) / step : Vector3.Zero;
        _lastPosition = p;
        return v;
    }

    private Func<float>? AgentSpeed()
    {
        if (!_behaviourAgent.IsAlive()) return null;
        if (ReferenceEquals(_agentSpeedOf, _behaviourAgent)) return _agentSpeed;
        _agentSpeedOf = _behaviourAgent;
        var getter = _behaviourAgent!.GetType().GetProperty("moveSpeed", BindingFlags.Instance | BindingFlags.Public)?.GetGetMethod();
        _agentSpeed = getter is not null && getter.ReturnType == typeof(float) ? getter.CreateDelegate<Func<float>>(_behaviourAgent) : null;
        if (_agentSpeed is null) Log.Warning($"{nameof(Bahaviour_IO_AnimAgentCustomInput)} on '{gameObject.name}': {_behaviourAgent.GetType().Name} has no float moveSpeed; the maximum speed is left as it is.");
        return _agentSpeed;
    }
}

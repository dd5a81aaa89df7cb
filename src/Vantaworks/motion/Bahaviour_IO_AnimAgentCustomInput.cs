namespace Vantaworks;

/// <summary>
/// Feeds the walk animation of a character moved by a path-following agent: each physics step its
/// measured ground speed, and the agent's move speed as the maximum.
/// </summary>
public class Bahaviour_IO_AnimAgentCustomInput : Behaviour
{
    [SerializeField] private Behaviour_HumanoidBaseAnimationController? _humanoidBaseAnimationController;
    [SerializeField] private Behaviour_Agent? _behaviourAgent;
    [SerializeField] private Rigidbody? _rb;

    public Rigidbody? rb => _rb;

    private Vector3 _lastPosition;

    public override void Start() => _lastPosition = transform.position;

    public override void FixedUpdate() => SetAnimationValues();

    public void SetAnimationValues()
    {
        var speed = GetSpeed();
        if (!_humanoidBaseAnimationController.IsAlive()) return;
        _humanoidBaseAnimationController!.customCurrentSpeed = new Vector2(speed.X, speed.Z).Length();
        if (_behaviourAgent.IsAlive()) _humanoidBaseAnimationController.customMaxSpeed = _behaviourAgent!.moveSpeed;
    }

    private Vector3 GetSpeed()
    {
        var p = transform.position;
        var step = Time.fixedDeltaTime;
        var v = step > 0f ? (p - _lastPosition) / step : Vector3.Zero;
        _lastPosition = p;
        return v;
    }
}

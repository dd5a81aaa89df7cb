namespace Vantaworks;

/// <summary>
/// Keeps a humanoid's walk animation in step with its motion: once a frame, after every other
/// component has moved, "MovementAmount" = ground speed ÷ maximum speed (custom values, the
/// joystick mover or an automatic mover), held while in the air; "OnAir" follows the ground detector.
/// </summary>
public class Behaviour_HumanoidBaseAnimationController : Behaviour
{
    private static readonly int MovementAmountId = Animator.StringToHash("MovementAmount");
    private static readonly int OnAirId = Animator.StringToHash("OnAir");

    [SerializeField] private Animator? _animator;
    [SerializeField] private Behaviour_GroundDetector? _groundDetector;
    [SerializeField] private Behaviour_JoystickControllable? _joystickController;
    [SerializeField] private Behaviour_AutoMove? _autoMove;
    [SerializeField] private bool _useCustomInput;
    [SerializeField] private float _customCurrentSpeed;
    [SerializeField] private float _customMaxSpeed = 1f;

    public float customCurrentSpeed
    {
        get => _customCurrentSpeed;
        set => _customCurrentSpeed = value;
    }

    public float customMaxSpeed
    {
        get => _customMaxSpeed;
        set => _customMaxSpeed = value;
    }

    public void SetCustomCurrentSpeed(float newValue) => _customCurrentSpeed = newValue;

    public void SetCustomMaxSpeed(float newValue) => _customMaxSpeed = newValue;

    public override void Start()
    {
        if (!_groundDetector.IsAlive()) return;
        _groundDetector!.OnGroundEnter += Landed;
        _groundDetector.OnGroundExit += TookOff;
    }

    private void Landed()
    {
        if (_animator.IsAlive()) _animator!.SetBool(OnAirId, false);
    }

    private void TookOff()
    {
        if (_animator.IsAlive()) _animator!.SetBool(OnAirId, true);
    }

    public override void LateUpdate()
    {
        // In the air the amount keeps its last grounded value.
        if (_groundDetector.IsAlive() && !_groundDetector!.isGrounded) return;
        if (_animator.IsAlive()) _animator!.SetFloat(MovementAmountId, Amount());
    }

    /// <summary>The ratio of speed to maximum speed, unclamped; 0 when the maximum is 0.</summary>
    private float Amount()
    {
        if (_useCustomInput) return Ratio(_customCurrentSpeed, _customMaxSpeed);
        if (_joystickController.IsAlive())
        {
            var j = _joystickController!;
            Vector3 v;
            switch (j.movementType)
            {
                case Behaviour_JoystickControllable.MovementType.PhysicsVelocity:
                    v = j.rb is { } rb && rb.IsAlive() ? rb.velocity : Vector3.Zero;
                    break;
                case Behaviour_JoystickControllable.MovementType.CapsuleMover:
                    v = j.capsuleMover is { } cm && cm.IsAlive() ? cm.velocity : Vector3.Zero;
                    break;
                default:
                    return 0f;
            }
            return Ratio(new Vector2(v.X, v.Z).Length(), j.speed);
        }
        if (_autoMove.IsAlive()) return _autoMove!.velocity == Vector3.Zero ? 0f : 1f;
        return 0f;
    }

    private static float Ratio(float speed, float max)
    {
        var r = speed / max;
        return float.IsFinite(r) ? r : 0f;
    }
}

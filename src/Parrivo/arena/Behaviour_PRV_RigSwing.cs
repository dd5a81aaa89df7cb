/*
 * Measures the ground distance its object covered since the last frame and turns it into two
 * values kept between frames, a stride phase and a swing strength. Awake records the rest poses
 * and the starting position; LateUpdate then sets each pose afresh from rest, so no error builds
 * up. A part that is not assigned is skipped.
 */
namespace Parrivo;

/// <summary>
/// Walks a primitive rig: swings legs and arms in opposition and bobs the body in step with how fast
/// the object moves across the ground, easing back to a standing pose when it stops.
/// </summary>
public class Behaviour_PRV_RigSwing : Behaviour
{
    [SerializeField] private Transform? _leftArm;
    [SerializeField] private Transform? _rightArm;
    [SerializeField] private Transform? _leftLeg;
    [SerializeField] private Transform? _rightLeg;
    [SerializeField] private Transform? _body;
    [SerializeField] private float _fullSpeed = 5f;
    [SerializeField] private float _swingAngle = 38f;
    [SerializeField] private float _strideLength = 1.1f;
    [SerializeField] private float _bobHeight = 0.06f;

    private Quaternion _leftArmRest, _rightArmRest, _leftLegRest, _rightLegRest;
    private Vector3 _bodyRest;
    private Vector3 _lastPosition;
    private float _phase;
    private float _amount;

    public override void Awake()
    {
        _leftArmRest = Rest(_leftArm);
        _rightArmRest = Rest(_rightArm);
        _leftLegRest = Rest(_leftLeg);
        _rightLegRest = Rest(_rightLeg);
        _bodyRest = _body.IsAlive() ? _body.localPosition : Vector3.Zero;
        _lastPosition = transform.position;
    }

    public override void LateUpdate()
    {
        var dt = Time.deltaTime;
        // With time stopped, dividing by it gives no speed; the last position stays, so a move
        // made meanwhile counts in the next running frame.
        if (dt <= 0f) return;
        var p = transform.position;
        var step = p - _lastPosition;
        _lastPosition = p;
        step.Y = 0f;
        var speed = step.Length() / dt;
        var target = Mathf.Clamp01(speed / MathF.Max(0.01f, _fullSpeed));
        // Eases by elapsed time, not per frame: at 1/60 s the gap to the target shrinks by 1 -
        // e^-0.2, about 18%.
        _amount = Mathf.Lerp(_amount, target, 1f - MathF.Exp(-dt * 12f));
        // One full swing every two strides.
        _phase = (_phase + speed * dt / MathF.Max(0.05f, _strideLength) * MathF.PI) % MathF.Tau;
        if (_amount < 0.01f) _phase = 0f;

        var swing = MathF.Sin(_phase) * _swingAngle * _amount;
        Turn(_leftLeg, _leftLegRest, swing);
        Turn(_rightLeg, _rightLegRest, -swing);
        Turn(_leftArm, _leftArmRest, -swing * 0.8f);
        Turn(_rightArm, _rightArmRest, swing * 0.8f);
        // The absolute sine peaks twice per full swing, so the body bobs once per stride.
        if (_body.IsAlive()) _body.localPosition = _bodyRest + new Vector3(0f, MathF.Abs(MathF.Sin(_phase)) * _bobHeight * _amount, 0f);
    }

    private static Quaternion Rest(Transform? t) => t.IsAlive() ? t.localRotation : Quaternion.Identity;

    private static void Turn(Transform? t, Quaternion rest, float degrees)
    {
        // With rest on the left, the limb swings about its own resting X axis.
        if (t.IsAlive()) t.localRotation = rest * Quaternion.Euler(degrees, 0f, 0f);
    }
}

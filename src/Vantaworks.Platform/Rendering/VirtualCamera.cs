namespace Vantaworks.Platform;

/// <summary>
/// Drives the main camera: keeps a follow offset from the <see cref="follow"/> target, turns towards
/// the <see cref="lookAt"/> target, both with damping, sets the lens field of view and adds the noise
/// stage of a <see cref="CameraNoise"/> on the same object. Of several live ones the highest
/// priority wins (the latest to come live on a tie).
/// </summary>
public sealed class VirtualCamera : Behaviour
{
    private static int _activationCounter;

    [SerializeField] private int _priority = 10;
    [SerializeField] private Transform? _follow;
    [SerializeField] private Transform? _lookAt;
    [SerializeField] private Vector3 _followOffset = new(0f, 0f, -10f);
    [SerializeField] private Vector3 _damping = new(1f, 1f, 1f);
    [SerializeField] private float _lookAtDamping = 0.5f;
    [SerializeField] private float _fieldOfView = 60f;

    private int _activationOrder;
    private bool _snap = true;

    public int priority
    {
        get => _priority;
        set => _priority = value;
    }

    /// <summary>The target whose position the camera keeps its offset from; none leaves the position alone.</summary>
    public Transform? follow
    {
        get => _follow.IsAlive() ? _follow : null;
        set => _follow = value;
    }

    /// <summary>The target the camera turns towards; none leaves the rotation alone.</summary>
    public Transform? lookAt
    {
        get => _lookAt.IsAlive() ? _lookAt : null;
        set => _lookAt = value;
    }

    /// <summary>Offset from the follow target, in world axes.</summary>
    public Vector3 followOffset
    {
        get => _followOffset;
        set => _followOffset = value;
    }

    /// <summary>Seconds to catch up with the target along x, y and z; 0 follows at once.</summary>
    public Vector3 damping
    {
        get => _damping;
        set => _damping = Vector3.Max(value, Vector3.Zero);
    }

    public float lookAtDamping
    {
        get => _lookAtDamping;
        set => _lookAtDamping = MathF.Max(0f, value);
    }

    /// <summary>The lens's vertical field of view in degrees, given to the main camera.</summary>
    public float fieldOfView
    {
        get => _fieldOfView;
        set => _fieldOfView = float.IsFinite(value) ? Math.Clamp(value, 0.01f, 179f) : _fieldOfView;
    }

    /// <summary>The noise stage on this object, or null when it has none.</summary>
    public CameraNoise? noise => GetComponent<CameraNoise>();

    /// <summary>True when this one drives the main camera.</summary>
    public bool isLive => ReferenceEquals(Current(), this);

    /// <summary>Jumps to the target next frame instead of gliding there.</summary>
    public void SnapToTarget() => _snap = true;

    public override void LateUpdate()
    {
        if (!ReferenceEquals(Current(), this)) return;
        var dt = Time.deltaTime;
        var t = transform;
        var snap = _snap || dt <= 0f;
        _snap = false;

        var target = follow;
        if (target is not null)
        {
            var desired = RenderPose.Position(target) + _followOffset;
            var p = t.position;
            t.position = snap ? desired : new Vector3(Damp(p.X, desired.X, _damping.X, dt), Damp(p.Y, desired.Y, _damping.Y, dt), Damp(p.Z, desired.Z, _damping.Z, dt));
        }
        var aim = lookAt;
        if (aim is not null)
        {
            var dir = RenderPose.Position(aim) - t.position;
            if (dir.LengthSquared() > 1e-8f)
            {
                var wanted = Quaternion.LookRotation(dir);
                t.rotation = snap || _lookAtDamping <= 0f ? wanted : Quaternion.Slerp(t.rotation, wanted, 1f - MathF.Exp(-dt * 4f / _lookAtDamping));
            }
        }

        var cam = Camera.main;
        if (cam is null) return;
        var position = t.position;
        var rotation = t.rotation;
        var n = noise;
        if (n is not null)
        {
            n.Sample(dt, out var offset, out var turn);
            position += Vector3.Transform(offset, rotation);
            rotation *= turn;
        }
        cam.transform.SetPositionAndRotation(position, rotation);
        cam.fieldOfView = _fieldOfView;
    }

    // Exponential approach: about 98 % of the way after `time` seconds.
    private static float Damp(float from, float to, float time, float dt) =>
        time <= 0f ? to : from + (to - from) * (1f - MathF.Exp(-dt * 4f / time));

    private static VirtualCamera? Current()
    {
        VirtualCamera? best = null;
        var list = RenderList.virtualCameras;
        for (var i = 0; i < list.Count; i++)
        {
            var v = list[i];
            if (!v.enabled) continue;
            if (best is null || v._priority > best._priority || (v._priority == best._priority && v._activationOrder > best._activationOrder)) best = v;
        }
        return best;
    }

    internal override void OnEngineActivate()
    {
        _activationOrder = ++_activationCounter;
        _snap = true;
        RenderList.Add(this);
    }

    internal override void OnEngineDeactivate() => RenderList.Remove(this);

    internal override void OnEngineDestroy() => RenderList.Remove(this);
}

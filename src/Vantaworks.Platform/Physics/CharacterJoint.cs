using Jitter2.Dynamics.Constraints;

namespace Vantaworks.Platform;

/// <summary>
/// A ball-and-socket joint for rag dolls: it holds this object's body to <see cref="connectedBody"/>
/// (or to the world when there is none) at <see cref="anchor"/>, lets it twist about
/// <see cref="axis"/> between the two twist limits and swing away from it up to the swing limits.
/// Angles are in degrees; anchor and axes are in this object's own frame.
/// </summary>
public sealed class CharacterJoint : Component
{
    [SerializeField] private Rigidbody? _connectedBody;
    [SerializeField] private Vector3 _anchor;
    [SerializeField] private Vector3 _axis = Vector3.UnitX;
    [SerializeField] private Vector3 _swingAxis = Vector3.UnitY;
    [SerializeField] private float _lowTwistLimit = -20f;
    [SerializeField] private float _highTwistLimit = 70f;
    [SerializeField] private float _swing1Limit = 40f;
    [SerializeField] private float _swing2Limit = 40f;
    [SerializeField] private bool _enableCollision;

    // World bookkeeping, owned by the physics system.
    internal bool _registered;
    internal bool _dirty = true;
    internal bool _failed;
    internal bool _warnedNoBody;
    internal Rigidbody? _jointBody;
    internal Rigidbody? _jointConnected;
    internal (ulong, ulong)? _ignoredPair;
    internal BallSocket? _socket;
    internal TwistAngle? _twist;
    internal EllipticalConeLimit? _swing;

    public Rigidbody? connectedBody
    {
        get => _connectedBody;
        set => Set(ref _connectedBody, value);
    }

    public Vector3 anchor
    {
        get => _anchor;
        set => Set(ref _anchor, value);
    }

    /// <summary>The twist axis.</summary>
    public Vector3 axis
    {
        get => _axis;
        set => Set(ref _axis, value);
    }

    /// <summary>The axis about which <see cref="swing1Limit"/> applies; <see cref="swing2Limit"/> applies about the third axis.</summary>
    public Vector3 swingAxis
    {
        get => _swingAxis;
        set => Set(ref _swingAxis, value);
    }

    public float lowTwistLimit
    {
        get => _lowTwistLimit;
        set => Set(ref _lowTwistLimit, value);
    }

    public float highTwistLimit
    {
        get => _highTwistLimit;
        set => Set(ref _highTwistLimit, value);
    }

    public float swing1Limit
    {
        get => _swing1Limit;
        set => Set(ref _swing1Limit, value);
    }

    public float swing2Limit
    {
        get => _swing2Limit;
        set => Set(ref _swing2Limit, value);
    }

    /// <summary>Whether the two joined bodies collide with each other (they do not by default).</summary>
    public bool enableCollision
    {
        get => _enableCollision;
        set => Set(ref _enableCollision, value);
    }

    /// <summary>True while the joint holds its bodies in the simulation.</summary>
    public bool isConnected => _socket is { IsValid: true };

    private void Set<T>(ref T field, T value)
    {
        field = value;
        _dirty = true;
        _failed = false;
    }

    internal override void OnEngineActivate() => PhysicsSystem.Ensure().AddJoint(this);

    internal override void OnEngineDeactivate() => PhysicsSystem.current?.RemoveJoint(this);

    internal override void OnEngineDestroy() => PhysicsSystem.current?.RemoveJoint(this);
}

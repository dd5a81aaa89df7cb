using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Vantaworks.Platform;

/// <summary>
/// Puts an object under the physics simulation: gravity, forces, collisions. Its colliders are
/// the ones on its object and on children that have no body of their own. A kinematic body is
/// moved by code (<see cref="MovePosition"/>, or its transform) and pushes others without being pushed.
/// </summary>
public sealed class Rigidbody : Component, IRenderPoseSource
{
    [SerializeField] private float _mass = 1f;
    [SerializeField] private float _drag;
    [SerializeField] private float _angularDrag = 0.05f;
    [SerializeField] private bool _useGravity = true;
    [SerializeField] private bool _isKinematic;
    [SerializeField] private RigidbodyConstraints _constraints;
    // Drawn between steps by default: physics runs at 50 Hz, the window at 60.
    [SerializeField] private RigidbodyInterpolation _interpolation = RigidbodyInterpolation.Interpolate;
    [SerializeField] private CollisionDetectionMode _collisionDetectionMode;

    // World bookkeeping, owned by the physics system.
    internal JRigidBody? _jbody;
    internal int _listIndex = -1;
    internal int _depth;
    internal int _jointCount;
    // The joints holding this body, to tell whether a body the steps leave unplaced matters to one.
    internal readonly List<CharacterJoint> _heldBy = new(0);
    internal readonly List<Collider> _colliders = new(1);
    internal Vector3 _centerOfMass;
    internal Vector3 _syncedPosition;
    internal Quaternion _syncedRotation = Quaternion.Identity;
    internal Vector3 _previousPosition;
    internal Quaternion _previousRotation = Quaternion.Identity;
    internal Vector3 _pendingVelocity;
    internal Vector3 _pendingAngularVelocity;
    internal Vector3 _pendingAngularImpulse;
    internal Vector3 _storedVelocity;
    internal Vector3 _storedAngularVelocity;
    internal bool _hasPending;
    internal Vector3? _targetPosition;
    internal Quaternion? _targetRotation;
    internal bool _kinematicMoving;
    internal bool _movedByStep;
    internal float _dampingStep;
    internal bool _prepareQueued;
    internal int _syncedChanges = -1;
    internal int _awakeStep = -1;
    internal int _writeStep = -1;
    // Left out of the steps because its pose is not a number; it comes back once it is placed again.
    internal bool _nonFinite;

    /// <summary>Mass in kilograms; more than 0.</summary>
    public float mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
            {
                Log.Error($"A body's mass must be a positive number; '{name}' keeps {_mass}.");
                return;
            }
            _mass = value;
            _jbody?.SetMassInertia(value);
        }
    }

    /// <summary>Linear drag: the share of velocity lost per second, roughly.</summary>
    public float drag
    {
        get => _drag;
        set
        {
            _drag = MathF.Max(0f, value);
            _dampingStep = 0f;
            PhysicsSystem.current?.QueuePrepare(this);
        }
    }

    public float angularDrag
    {
        get => _angularDrag;
        set
        {
            _angularDrag = MathF.Max(0f, value);
            _dampingStep = 0f;
            PhysicsSystem.current?.QueuePrepare(this);
        }
    }

    public bool useGravity
    {
        get => _useGravity;
        set => _useGravity = value;
    }

    /// <summary>Moved by code only: no gravity, forces or pushes act on it; it still pushes dynamic bodies.</summary>
    public bool isKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            _hasPending = false;
            _pendingVelocity = _pendingAngularVelocity = _pendingAngularImpulse = Vector3.Zero;
            _storedVelocity = _storedAngularVelocity = Vector3.Zero;
            _targetPosition = null;
            _targetRotation = null;
            _kinematicMoving = false;
            if (_jbody is null) return;
            PhysicsSystem.current?.KinematicChanged(value);
            _jbody.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
            // A kinematic body's move velocity must not carry over into free flight, and vice versa.
            _jbody.Velocity = JVector.Zero;
            _jbody.AngularVelocity = JVector.Zero;
            _jbody.SetActivationState(true);
        }
    }

    public RigidbodyConstraints constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            if (_jbody is not null) _jbody.AllowedMotion = ToAllowedMotion(value);
        }
    }

    public RigidbodyInterpolation interpolation
    {
        get => _interpolation;
        set => _interpolation = value;
    }

    public CollisionDetectionMode collisionDetectionMode
    {
        get => _collisionDetectionMode;
        set
        {
            _collisionDetectionMode = value;
            if (_jbody is not null) _jbody.EnableCcd = value != CollisionDetectionMode.Discrete;
        }
    }

    /// <summary>World velocity in units per second. Setting it on a kinematic body has no effect.</summary>
    public Vector3 velocity
    {
        get => _jbody is null ? _storedVelocity : _jbody.Velocity.ToNumerics();
        set
        {
            if (!PhysicsMath.IsFinite(value))
            {
                Log.Error($"'{name}' was given a velocity that is not a number; it keeps its velocity.");
                return;
            }
            if (_isKinematic) return;
            // Kept until the body joins the world (its object may be waking up right now).
            if (_jbody is null)
            {
                _storedVelocity = value;
                return;
            }
            _jbody.Velocity = value.ToJitter();
            _jbody.SetActivationState(true);
        }
    }

    /// <summary>World angular velocity in radians per second. Setting it on a kinematic body has no effect.</summary>
    public Vector3 angularVelocity
    {
        get => _jbody is null ? _storedAngularVelocity : _jbody.AngularVelocity.ToNumerics();
        set
        {
            if (!PhysicsMath.IsFinite(value))
            {
                Log.Error($"'{name}' was given an angular velocity that is not a number; it keeps its angular velocity.");
                return;
            }
            if (_isKinematic) return;
            if (_jbody is null)
            {
                _storedAngularVelocity = value;
                return;
            }
            _jbody.AngularVelocity = value.ToJitter();
            _jbody.SetActivationState(true);
        }
    }

    /// <summary>The body's position (its object's origin). Setting it teleports the body and its object.</summary>
    public Vector3 position
    {
        get
        {
            if (_jbody is null) return transform.position;
            PhysicsSystem.current?.EnsurePlaced(this);
            var rot = _jbody.Orientation.ToNumerics();
            return _jbody.Position.ToNumerics() - Vector3.Transform(_centerOfMass, rot);
        }
        set
        {
            if (!PhysicsMath.IsFinite(value))
            {
                Log.Error($"'{name}' was given a position that is not a number; it stays where it is.");
                return;
            }
            transform.position = value;
            PhysicsSystem.current?.TeleportBody(this);
        }
    }

    public Quaternion rotation
    {
        get
        {
            if (_jbody is null) return transform.rotation;
            PhysicsSystem.current?.EnsurePlaced(this);
            return Quaternion.Normalize(_jbody.Orientation.ToNumerics());
        }
        set
        {
            if (!PhysicsMath.IsFinite(value) || value.LengthSquared() < 1e-12f)
            {
                Log.Error($"'{name}' was given a rotation that is not valid; it keeps its rotation.");
                return;
            }
            transform.rotation = value;
            PhysicsSystem.current?.TeleportBody(this);
        }
    }

    /// <summary>Centre of mass in world space.</summary>
    public Vector3 worldCenterOfMass
    {
        get
        {
            if (_jbody is null) return transform.position;
            PhysicsSystem.current?.EnsurePlaced(this);
            return _jbody.Position.ToNumerics();
        }
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!CanBePushed(force)) return;
        var dt = Time.fixedDeltaTime;
        var inverseMass = 1f / _mass;
        _pendingVelocity += mode switch
        {
            ForceMode.Force => force * (inverseMass * dt),
            ForceMode.Acceleration => force * dt,
            ForceMode.Impulse => force * inverseMass,
            _ => force,
        };
        _hasPending = true;
        PhysicsSystem.current?.QueuePrepare(this);
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>A force in the body's own axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Vector3.Transform(force, rotation), mode);

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!CanBePushed(torque)) return;
        var dt = Time.fixedDeltaTime;
        switch (mode)
        {
            // Torques that depend on inertia are turned into spin just before the step.
            case ForceMode.Force: _pendingAngularImpulse += torque * dt; break;
            case ForceMode.Impulse: _pendingAngularImpulse += torque; break;
            case ForceMode.Acceleration: _pendingAngularVelocity += torque * dt; break;
            default: _pendingAngularVelocity += torque; break;
        }
        _hasPending = true;
        PhysicsSystem.current?.QueuePrepare(this);
    }

    /// <summary>A force applied at a world point: it also turns the body.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (!CanBePushed(force) || !PhysicsMath.IsFinite(position)) return;
        AddForce(force, mode);
        AddTorque(Vector3.Cross(position - worldCenterOfMass, force), mode);
    }

    /// <summary>
    /// Pushes the body away from <paramref name="explosionPosition"/>, with full strength at the
    /// centre falling to none at <paramref name="explosionRadius"/> (no fall-off when the radius is 0).
    /// <paramref name="upwardsModifier"/> lowers the apparent centre so the push lifts.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic || !float.IsFinite(explosionForce) || !PhysicsMath.IsFinite(explosionPosition)) return;
        var center = worldCenterOfMass;
        var distance = Vector3.Distance(center, explosionPosition);
        if (explosionRadius > 0f && distance > explosionRadius) return;
        var from = explosionPosition - Vector3.UnitY * upwardsModifier;
        var dir = center - from;
        dir = dir.LengthSquared() > 1e-12f ? Vector3.Normalize(dir) : Vector3.UnitY;
        var strength = explosionRadius > 0f ? explosionForce * (1f - distance / explosionRadius) : explosionForce;
        AddForce(dir * strength, mode);
    }

    /// <summary>
    /// Moves the body to <paramref name="position"/> by the next physics step: a kinematic body
    /// travels there (pushing what is in the way), a dynamic one is placed there.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        if (!PhysicsMath.IsFinite(position))
        {
            Log.Error($"'{name}' was asked to move to a position that is not a number; it stays where it is.");
            return;
        }
        _targetPosition = position;
        PhysicsSystem.current?.QueuePrepare(this);
    }

    public void MoveRotation(Quaternion rotation)
    {
        if (!PhysicsMath.IsFinite(rotation) || rotation.LengthSquared() < 1e-12f)
        {
            Log.Error($"'{name}' was asked to turn to a rotation that is not valid; it keeps its rotation.");
            return;
        }
        _targetRotation = Quaternion.Normalize(rotation);
        PhysicsSystem.current?.QueuePrepare(this);
    }

    /// <summary>True while the simulation has put the body to rest.</summary>
    public bool IsSleeping() => _jbody is not null && !_isKinematic && !_jbody.IsActive;

    public void WakeUp() => _jbody?.SetActivationState(true);

    /// <summary>Puts the body to rest from the next step until something touches or moves it.</summary>
    public void Sleep() => _jbody?.SetActivationState(false);

    /// <summary>
    /// The pose to draw at <paramref name="fraction"/> of the way from the last physics step to the
    /// next (<see cref="Engine.fixedStepFraction"/>), following <see cref="interpolation"/>.
    /// </summary>
    public void GetInterpolatedPose(float fraction, out Vector3 position, out Quaternion rotation)
    {
        var t = transform;
        position = t.position;
        rotation = t.rotation;
        // Moved by code since the last step: draw it where it was put.
        if (_jbody is null || position != _syncedPosition || rotation != _syncedRotation) return;
        fraction = Math.Clamp(float.IsFinite(fraction) ? fraction : 0f, 0f, 1f);
        switch (_interpolation)
        {
            case RigidbodyInterpolation.Interpolate:
                position = Vector3.Lerp(_previousPosition, position, fraction);
                rotation = Quaternion.Slerp(_previousRotation, rotation, fraction);
                break;
            case RigidbodyInterpolation.Extrapolate when !IsSleeping():
                var ahead = fraction * Time.fixedDeltaTime;
                position += velocity * ahead;
                var w = angularVelocity;
                var angle = w.Length() * ahead;
                if (angle > 1e-6f) rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.Normalize(w), angle) * rotation);
                break;
        }
    }

    bool IRenderPoseSource.TryGetRenderPose(out Vector3 position, out Quaternion rotation)
    {
        if (_interpolation == RigidbodyInterpolation.None || _jbody is null)
        {
            position = default;
            rotation = default;
            return false;
        }
        GetInterpolatedPose(Engine.fixedStepFraction, out position, out rotation);
        return true;
    }

    internal override void OnEngineActivate() => PhysicsSystem.Ensure().AddBody(this);

    internal override void OnEngineDeactivate() => PhysicsSystem.current?.RemoveBody(this);

    internal override void OnEngineDestroy() => PhysicsSystem.current?.RemoveBody(this);

    private bool CanBePushed(Vector3 v)
    {
        if (!PhysicsMath.IsFinite(v))
        {
            Log.Error($"'{name}' was pushed by a vector that is not a number; the push is ignored.");
            return false;
        }
        // Forces on a kinematic body do nothing. A body not yet in the world keeps them for its first step:
        // its object may be waking up, with this body's turn still to come.
        return !_isKinematic;
    }

    internal static MotionAxes ToAllowedMotion(RigidbodyConstraints c)
    {
        var axes = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        return axes;
    }
}

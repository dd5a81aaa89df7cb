using Jitter2.Collision.Shapes;

namespace Vantaworks.Platform;

/// <summary>
/// The capsule mover: an upright capsule that <see cref="Move"/> carries through the world,
/// stopping at and sliding along static and kinematic colliders, climbing steps up to
/// <see cref="stepOffset"/> and slopes up to <see cref="slopeLimit"/>. Forces do not move it;
/// dynamic bodies in its way are pushed aside by the simulation. It reports trigger contacts.
/// </summary>
public class CharacterController : Collider
{
    [SerializeField] private float _slopeLimit = 45f;
    [SerializeField] private float _stepOffset = 0.3f;
    [SerializeField] private float _skinWidth = 0.08f;
    [SerializeField] private float _minMoveDistance = 0.001f;
    [SerializeField] private float _radius = 0.5f;
    [SerializeField] private float _height = 2f;
    [SerializeField] private bool _detectCollisions = true;

    private float _fallSpeed;

    public float slopeLimit
    {
        get => _slopeLimit;
        set => _slopeLimit = Math.Clamp(value, 0f, 180f);
    }

    public float stepOffset
    {
        get => _stepOffset;
        set => _stepOffset = MathF.Max(0f, value);
    }

    /// <summary>The gap kept between the capsule and what it touches.</summary>
    public float skinWidth
    {
        get => _skinWidth;
        set => _skinWidth = MathF.Max(0f, value);
    }

    /// <summary>Moves shorter than this are skipped.</summary>
    public float minMoveDistance
    {
        get => _minMoveDistance;
        set => _minMoveDistance = MathF.Max(0f, value);
    }

    public float radius
    {
        get => _radius;
        set
        {
            _radius = value;
            MarkShapeDirty();
        }
    }

    /// <summary>End to end, caps included.</summary>
    public float height
    {
        get => _height;
        set
        {
            _height = value;
            MarkShapeDirty();
        }
    }

    /// <summary>Whether other bodies and triggers meet this capsule. <see cref="Move"/> collides either way.</summary>
    public bool detectCollisions
    {
        get => _detectCollisions;
        set
        {
            if (_detectCollisions == value) return;
            _detectCollisions = value;
            switchCount++;
        }
    }

    /// <summary>Touched walkable ground during the last move.</summary>
    public bool isGrounded { get; internal set; }

    /// <summary>Where the last move touched something.</summary>
    public CollisionFlags collisionFlags { get; internal set; }

    /// <summary>The distance the last move actually covered, per second of that frame.</summary>
    public Vector3 velocity { get; internal set; }

    /// <summary>Moves by <paramref name="motion"/> (world units), colliding and sliding; returns where it touched.</summary>
    public CollisionFlags Move(Vector3 motion)
    {
        if (!PhysicsMath.IsFinite(motion))
        {
            Log.Error($"The capsule mover on '{name}' was asked to move by a vector that is not a number; it stays where it is.");
            return CollisionFlags.None;
        }
        if (!_registered || !enabledFlag || PhysicsSystem.current is not { } system)
        {
            Log.Warning($"The capsule mover on '{name}' is switched off; Move is ignored.");
            return CollisionFlags.None;
        }
        return system.MoveController(this, motion);
    }

    /// <summary>Moves at <paramref name="speed"/> across the ground (units per second) and falls under gravity; returns <see cref="isGrounded"/>.</summary>
    public bool SimpleMove(Vector3 speed)
    {
        var dt = Time.deltaTime;
        _fallSpeed = isGrounded ? 0f : _fallSpeed + Physics.gravity.Y * dt;
        Move(new Vector3(speed.X * dt, (_fallSpeed + (isGrounded ? Physics.gravity.Y * dt : 0f)) * dt, speed.Z * dt));
        return isGrounded;
    }

    /// <summary>Radius, half length of the straight part and centre offset of the capsule at the object's scale.</summary>
    internal void GetCapsule(out float radius, out float halfLength, out Vector3 center)
    {
        var s = PhysicsMath.Abs(transform.lossyScale);
        radius = Positive(MathF.Abs(_radius) * MathF.Max(s.X, s.Z));
        halfLength = MathF.Max(MathF.Abs(_height) * s.Y * 0.5f - radius, 0f);
        center = Vector3.Transform(_center * transform.lossyScale, transform.rotation);
    }

    internal override RigidBodyShape CreateShape(Vector3 scale, out Vector3 center, out Quaternion axis, out float volume)
    {
        GetCapsule(out var r, out var half, out _);
        GetPlacement(scale, out center, out axis);
        volume = MathF.PI * r * r * (2f * half + 4f / 3f * r);
        return new ColliderCapsuleShape(this, r, 2f * half);
    }

    internal override bool Resize(RigidBodyShape shape, Vector3 scale)
    {
        if (shape is not ColliderCapsuleShape capsule) return false;
        GetCapsule(out var r, out var half, out _);
        capsule.Radius = r;
        capsule.Length = 2f * half;
        return true;
    }

    internal override void GetPlacement(Vector3 scale, out Vector3 center, out Quaternion axis)
    {
        center = _center * scale;
        axis = Quaternion.Identity;
    }
}

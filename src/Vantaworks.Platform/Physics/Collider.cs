using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Vantaworks.Platform;

/// <summary>
/// A collision shape on a scene object. It belongs to the body on its object or on the nearest
/// parent that has one; without a body it is static. A trigger does not push: it reports who is in it.
/// The object's scale applies to the shape.
/// </summary>
public abstract class Collider : Behaviour
{
    [SerializeField] private bool _isTrigger;

    /// <summary>The shape's centre in the object's frame, before scale; every shape kind has one.</summary>
    [SerializeField] private protected Vector3 _center;

    // World bookkeeping, owned by the physics system.
    internal int _physicsId;
    internal int _listIndex = -1;
    internal bool _registered;
    internal bool _inWorld;
    internal bool _shapeDirty;
    internal RigidBodyShape? _shape;
    internal JRigidBody? _ownBody;
    internal Rigidbody? _boundBody;
    internal Transform? _boundParent;
    internal Vector3 _builtScale;
    internal Vector3 _syncedPosition;
    internal Quaternion _syncedRotation;
    internal int _movedStep = -1;
    // Keys of the open contact pairs this collider is in: ending or waking its pairs looks at these only.
    // Made with room for a few, with the collider, so a first contact in play allocates nothing.
    internal readonly List<ulong> _pairKeys = new(8);
    internal int _syncedChanges = -1;
    internal int _awakeStep = -1;
    internal int _listenStep = -1;
    // Out of the world because its pose is not a number; it comes back once it is placed again.
    internal bool _nonFinite;
    // Too large for the simulation's collision tree: left out until its transform changes.
    internal bool _tooLarge;
    internal LifecycleMethods _listenMethods;
    // The last shapes made for this collider, handed out again once they are out of every body.
    private RigidBodyShape? _spareShape;
    private ColliderOffsetShape? _spareOffset;

    // Counts switches and new settings of any collider: the physics sync skips its walk while neither these nor transforms changed.
    internal static int switchCount;

    public bool isTrigger
    {
        get => _isTrigger;
        set => _isTrigger = value;
    }

    internal bool triggerFlag => _isTrigger;

    public Vector3 center
    {
        get => _center;
        set
        {
            _center = value;
            MarkShapeDirty();
        }
    }

    /// <summary>The body this collider belongs to: the one on its object or on its nearest parent.</summary>
    public Rigidbody? attachedRigidbody
    {
        get
        {
            if (_boundBody is not null) return _boundBody;
            if (this is CharacterController || _destroyed) return null;
            return gameObject.GetComponentInParent<Rigidbody>();
        }
    }

    /// <summary>The physics body that carries this collider's shape (its own static one, or its body's).</summary>
    internal JRigidBody? physicsBody => _ownBody ?? _boundBody?._jbody;

    /// <summary>Makes the physics shape for the current settings at world scale <paramref name="scale"/>.</summary>
    /// <param name="center">Where the shape sits in the object's frame, scaled.</param>
    /// <param name="axis">How the shape is turned in the object's frame.</param>
    /// <param name="volume">Its volume, to weigh it in its body's centre of mass.</param>
    internal abstract RigidBodyShape CreateShape(Vector3 scale, out Vector3 center, out Quaternion axis, out float volume);

    /// <summary>Gives an existing shape of this collider the size for <paramref name="scale"/>, if it can (no new shape for a tweened scale).</summary>
    internal abstract bool Resize(RigidBodyShape shape, Vector3 scale);

    /// <summary>Where the shape sits and how it is turned in the object's frame, at world scale <paramref name="scale"/>.</summary>
    internal abstract void GetPlacement(Vector3 scale, out Vector3 center, out Quaternion axis);

    /// <summary>
    /// <see cref="CreateShape"/>, reusing the shape made last time when no body holds it any more and it
    /// takes the new size: rebuilding a body or switching an object off and on makes no new shapes.
    /// </summary>
    internal RigidBodyShape TakeShape(Vector3 scale, out Vector3 center, out Quaternion axis, out float volume)
    {
        if (_spareShape is { RigidBody: null } spare && Resize(spare, scale))
        {
            GetPlacement(scale, out center, out axis);
            // The library's mass at unit density is the volume.
            spare.CalculateMassInertia(out _, out _, out volume);
            return spare;
        }
        var shape = CreateShape(scale, out center, out axis, out volume);
        _spareShape = shape;
        return shape;
    }

    /// <summary>
    /// Makes the shape as the collider joins its scene, even switched off: one that first enters the
    /// world in play (a rag-doll part when its character goes limp) then makes none.
    /// </summary>
    internal void PrepareShape()
    {
        if (_spareShape is null && this is not CharacterController) _spareShape = CreateShape(transform.lossyScale, out _, out _, out _);
    }

    /// <summary>The shape placed off its body's centre of mass, reusing the last one made around the same core when it is free.</summary>
    internal RigidBodyShape TakeOffsetShape(RigidBodyShape core, JVector translation, JMatrix rotation)
    {
        if (_spareOffset is { RigidBody: null } spare && ReferenceEquals(spare.OriginalShape, core))
        {
            spare.Translation = translation;
            spare.Transformation = rotation;
            return spare;
        }
        var shape = new ColliderOffsetShape(this, core, translation, rotation);
        _spareOffset = shape;
        return shape;
    }

    /// <summary>A size setting changed: the shape is rebuilt before the next step or query.</summary>
    internal void MarkShapeDirty()
    {
        _shapeDirty = true;
        switchCount++;
    }

    internal override void OnEngineBuilt()
    {
        base.OnEngineBuilt();
        PrepareShape();
    }

    /// <summary>The shape kept for the collider's next entry into the world (null before it has one).</summary>
    internal RigidBodyShape? spareShape => _spareShape;

    internal override void OnEngineActivate() => PhysicsSystem.Ensure().AddCollider(this);

    internal override void OnEngineDeactivate() => PhysicsSystem.current?.RemoveCollider(this);

    internal override void OnEngineDestroy() => PhysicsSystem.current?.RemoveCollider(this);

    /// <summary>Shapes must not be degenerate; a zero scale (a tween's first frame) keeps a tiny shape.</summary>
    internal static float Positive(float value) => float.IsFinite(value) && value > 1e-4f ? value : 1e-4f;
}

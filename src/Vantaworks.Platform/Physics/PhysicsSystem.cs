using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Vantaworks.Platform;

/// <summary>
/// The physics world. Registered with the frame loop when the first physics component goes live;
/// each physics step it pushes moved transforms into the simulation, steps it, writes the bodies'
/// poses back and delivers trigger and collision contacts. An engine reset drops it.
/// </summary>
public sealed partial class PhysicsSystem : IFrameSystem
{
    internal static PhysicsSystem? current;

    internal readonly World world;
    private readonly List<Collider> _colliders = new();
    private readonly List<Rigidbody> _bodies = new();
    private readonly List<CharacterController> _controllers = new();
    private readonly List<CharacterJoint> _joints = new();
    private readonly List<Collider> _scratchColliders = new();
    private readonly List<ShapeBuild> _scratchBuilds = new();
    // Bodies with forces, moves or new damping to hand over before the next step, and the list being handed over.
    private List<Rigidbody> _prepare = new();
    private List<Rigidbody> _preparing = new();
    private readonly List<Rigidbody> _kinematicMoved = new();
    // Bodies the last write-back moved.
    private readonly List<Rigidbody> _written = new();
    private int _nextId = 1;
    private int _stepIndex;
    private float _preparedStep;
    private int _kinematicCount;
    private int _maxDepth;
    private bool _sortBodies;
    private bool _staticMoved;
    // The simulation matched the scene when the transforms' change count was this: while it stays, nothing moved.
    private bool _matched;
    private int _matchedChanges;

    private PhysicsSystem()
    {
        // Gravity is applied here, before each step, so that a body falls from its very first step.
        world = new World
        {
            Gravity = JVector.Zero,
        };
        world.NarrowPhaseFilter = new NarrowFilter(this);
        world.BroadPhaseFilter = new BroadFilter(this);
        _rayPre = RayPre;
        _rayPost = RayPost;
        _sweepPre = SweepPre;
        _sweepPost = SweepPost;
        _moverPre = MoverPre;
    }

    /// <summary>The physics system, registered with the frame loop if it was not yet.</summary>
    internal static PhysicsSystem Ensure()
    {
        if (current is null)
        {
            current = new PhysicsSystem();
            Engine.AddSystem(current);
        }
        return current;
    }

    public int order => 0;

    /// <summary>Bodies in the simulation.</summary>
    public int bodyCount => _bodies.Count;

    /// <summary>Live colliders, switched on or not.</summary>
    public int colliderCount => _colliders.Count;

    /// <summary>Pairs of colliders touching after the last step.</summary>
    public int contactCount => _pairCount;

    /// <summary>Physics steps taken since the world was made.</summary>
    public int stepCount => _stepIndex;

    public void OnFixedStep(float step)
    {
        if (!(step > 0f)) return;
        SyncTransforms();
        ConnectJoints();
        _stepIndex++;
        PrepareBodies(step);
        FindKinematicTriggers();
        world.Step(step, false);
        RemoveRefusedContacts();
        WriteBack();
        DeliverContacts();
    }

    public void OnFrameUpdate()
    {
    }

    public void OnFrameEnd()
    {
    }

    public void OnEngineReset()
    {
        foreach (var c in _colliders) ForgetCollider(c);
        foreach (var rb in _bodies)
        {
            rb._jbody = null;
            rb._listIndex = -1;
            rb._colliders.Clear();
            rb._jointCount = 0;
        }
        foreach (var rb in _prepare) rb._prepareQueued = false;
        foreach (var rb in _preparing) rb._prepareQueued = false;
        _prepare.Clear();
        _preparing.Clear();
        _kinematicMoved.Clear();
        _written.Clear();
        foreach (var j in _joints) ForgetJoint(j);
        _colliders.Clear();
        _bodies.Clear();
        _controllers.Clear();
        _joints.Clear();
        ClearContacts();
        world.Dispose();
        Physics.ResetSettings();
        Engine.RemoveSystem(this);
        if (ReferenceEquals(current, this)) current = null;
    }

    private static void ForgetCollider(Collider c)
    {
        c._registered = false;
        c._inWorld = false;
        c._listIndex = -1;
        c._shape = null;
        c._ownBody = null;
        c._boundBody = null;
        c._listenStep = -1;
    }

    // ---- Colliders -----------------------------------------------------------------------------

    internal void AddCollider(Collider c)
    {
        if (c._registered) return;
        c._registered = true;
        c._physicsId = _nextId++;
        c._listIndex = _colliders.Count;
        _colliders.Add(c);
        if (c is CharacterController cc) _controllers.Add(cc);
        if (WantsWorld(c)) Enter(c);
    }

    internal void RemoveCollider(Collider c)
    {
        if (!c._registered) return;
        if (c._inWorld) Leave(c);
        SwapRemove(_colliders, c._listIndex, static (x, i) => x._listIndex = i);
        if (c is CharacterController cc) _controllers.Remove(cc);
        c._listIndex = -1;
        c._registered = false;
    }

    private static bool WantsWorld(Collider c) => c.enabledFlag && (c is not CharacterController cc || cc.detectCollisions);

    private void Enter(Collider c)
    {
        c._inWorld = true;
        Bind(c);
    }

    private void Leave(Collider c)
    {
        EndContacts(c);
        Unbind(c);
        c._inWorld = false;
    }

    /// <summary>Puts the collider's shape in the world: into its body, or on a static body of its own.</summary>
    private void Bind(Collider c)
    {
        c._shapeDirty = false;
        c._boundParent = c.transform.parent;
        if (c is CharacterController cc)
        {
            BindController(cc);
            return;
        }
        var rb = FindBody(c);
        if (rb is not null)
        {
            c._boundBody = rb;
            rb._colliders.Add(c);
            RebuildBody(rb);
            return;
        }
        var t = c.transform;
        var scale = t.lossyScale;
        var shape = c.CreateShape(scale, out var center, out var axis, out _);
        var jb = world.CreateRigidBody();
        jb.Tag = c;
        jb.AddShape(shape, MassInertiaUpdateMode.Preserve);
        jb.MotionType = MotionType.Static;
        c._ownBody = jb;
        c._shape = shape;
        c._builtScale = scale;
        PlaceStatic(c, center, axis);
        WakeAround(c);
    }

    private void BindController(CharacterController cc)
    {
        var t = cc.transform;
        var scale = t.lossyScale;
        var shape = cc.CreateShape(scale, out _, out _, out _);
        var jb = world.CreateRigidBody();
        jb.Tag = cc;
        jb.AddShape(shape, MassInertiaUpdateMode.Preserve);
        jb.MotionType = MotionType.Kinematic;
        jb.AffectedByGravity = false;
        cc._ownBody = jb;
        cc._shape = shape;
        cc._builtScale = scale;
        PlaceController(cc);
    }

    private static void PlaceStatic(Collider c, Vector3 center, Quaternion axis)
    {
        var t = c.transform;
        var pos = t.position;
        var rot = t.rotation;
        c._syncedPosition = pos;
        c._syncedRotation = rot;
        var jb = c._ownBody!;
        jb.Position = (pos + Vector3.Transform(center, rot)).ToJitter();
        jb.Orientation = Quaternion.Normalize(rot * axis).ToJitter();
    }

    internal static void PlaceController(CharacterController cc)
    {
        var t = cc.transform;
        var pos = t.position;
        cc._syncedPosition = pos;
        cc._syncedRotation = t.rotation;
        cc.GetCapsule(out _, out _, out var center);
        var jb = cc._ownBody!;
        jb.Position = (pos + center).ToJitter();
        jb.Orientation = JQuaternion.Identity;
    }

    private void Unbind(Collider c)
    {
        if (c._ownBody is { } own)
        {
            // What rested on it must not hang in the air asleep.
            WakeAround(c);
            world.Remove(own);
            c._ownBody = null;
        }
        else if (c._boundBody is { } rb)
        {
            rb._colliders.Remove(c);
            c._boundBody = null;
            if (rb._jbody is not null) RebuildBody(rb);
        }
        c._shape = null;
    }

    /// <summary>Moves a collider to another body (or to or from a static one). Its open contacts go on: they belong to the collider.</summary>
    private void Rebind(Collider c)
    {
        Unbind(c);
        Bind(c);
    }

    /// <summary>A collider with a body of its own (static, or the capsule mover's) gets a new shape for new settings or scale.</summary>
    private void RebuildOwnShape(Collider c)
    {
        var jb = c._ownBody!;
        var scale = c.transform.lossyScale;
        c.GetPlacement(scale, out var center, out var axis);
        // A new scale (a tween) resizes the shape in place; new settings may need a new one.
        if (c._shape is null || !c.Resize(c._shape, scale))
        {
            var shape = c.CreateShape(scale, out center, out axis, out _);
            jb.ClearShapes(MassInertiaUpdateMode.Preserve);
            jb.AddShape(shape, MassInertiaUpdateMode.Preserve);
            c._shape = shape;
        }
        c._builtScale = scale;
        c._shapeDirty = false;
        c._boundParent = c.transform.parent;
        if (c is CharacterController cc)
        {
            PlaceController(cc);
            return;
        }
        PlaceStatic(c, center, axis);
        c._movedStep = _stepIndex + 1;
        _staticMoved = true;
        WakeAround(c);
    }

    /// <summary>A body's only collider, centred on it, is resized in place; anything else rebuilds the body.</summary>
    private void ResizeInBody(Collider c, Rigidbody rb)
    {
        var scale = c.transform.lossyScale;
        c.GetPlacement(scale, out var center, out var axis);
        if (rb._colliders.Count == 1 && ReferenceEquals(c.gameObject, rb.gameObject) && center == Vector3.Zero && axis == Quaternion.Identity &&
            c._shape is { } shape && c.Resize(shape, scale))
        {
            c._builtScale = scale;
            c._shapeDirty = false;
            rb._jbody!.SetMassInertia(rb.mass);
            PlaceBody(rb);
            return;
        }
        RebuildBody(rb);
    }

    /// <summary>The body on the collider's object or its nearest parent that is in the world.</summary>
    private static Rigidbody? FindBody(Collider c)
    {
        for (var t = c.transform; t is not null; t = t.parent)
        {
            var rb = t.gameObject.GetComponent<Rigidbody>();
            if (rb is not null && rb._jbody is not null) return rb;
        }
        return null;
    }

    // ---- Bodies --------------------------------------------------------------------------------

    internal void AddBody(Rigidbody rb)
    {
        if (rb._jbody is not null) return;
        var jb = world.CreateRigidBody();
        jb.Tag = rb;
        rb._jbody = jb;
        rb._listIndex = _bodies.Count;
        _bodies.Add(rb);
        _sortBodies = true;
        rb._kinematicMoving = false;
        rb._movedByStep = false;
        rb._dampingStep = 0f;

        // Colliders already in the world that now belong to this body move into it.
        rb.gameObject.GetComponentsInChildren(false, _scratchColliders);
        foreach (var c in _scratchColliders)
        {
            if (!c._inWorld || c is CharacterController || ReferenceEquals(c._boundBody, rb) || !ReferenceEquals(FindBody(c), rb)) continue;
            Unbind(c);
            c._boundBody = rb;
            c._boundParent = c.transform.parent;
            rb._colliders.Add(c);
        }
        _scratchColliders.Clear();

        jb.MotionType = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (rb.isKinematic) _kinematicCount++;
        jb.AffectedByGravity = false;
        jb.AllowedMotion = Rigidbody.ToAllowedMotion(rb.constraints);
        jb.EnableCcd = rb.collisionDetectionMode != CollisionDetectionMode.Discrete;
        RebuildBody(rb);
        if (!rb.isKinematic)
        {
            jb.Velocity = rb._storedVelocity.ToJitter();
            jb.AngularVelocity = rb._storedAngularVelocity.ToJitter();
        }
        rb._storedVelocity = rb._storedAngularVelocity = Vector3.Zero;
        // Its damping, and whatever was pushed before it joined, go in before its first step.
        QueuePrepare(rb);
    }

    internal void RemoveBody(Rigidbody rb)
    {
        if (rb._jbody is not { } jb) return;
        _scratchColliders.Clear();
        _scratchColliders.AddRange(rb._colliders);
        foreach (var c in _scratchColliders)
        {
            // What rested on it must not hang in the air asleep.
            WakeAround(c);
            // Colliders going with their object end their contacts; the others carry them on, static now.
            if (!c.gameObject._live)
            {
                EndContacts(c);
                c._inWorld = false;
            }
            c._boundBody = null;
            c._shape = null;
        }
        rb._colliders.Clear();
        DisconnectJointsOf(rb);
        world.Remove(jb);
        if (rb.isKinematic) _kinematicCount--;
        rb._jbody = null;
        // A body comes back at rest, without what was pending when it left.
        rb._hasPending = false;
        rb._pendingVelocity = rb._pendingAngularVelocity = rb._pendingAngularImpulse = Vector3.Zero;
        rb._storedVelocity = rb._storedAngularVelocity = Vector3.Zero;
        rb._targetPosition = null;
        rb._targetRotation = null;
        SwapRemove(_bodies, rb._listIndex, static (x, i) => x._listIndex = i);
        rb._listIndex = -1;
        _sortBodies = true;

        // Colliders that stay live fall back to a parent body or become static.
        foreach (var c in _scratchColliders)
        {
            if (c._inWorld) Bind(c);
        }
        _scratchColliders.Clear();
    }

    /// <summary>Rebuilds a body's shapes, centre of mass and mass from its colliders, and places it at its transform.</summary>
    internal void RebuildBody(Rigidbody rb)
    {
        if (rb._jbody is not { } jb) return;
        jb.ClearShapes(MassInertiaUpdateMode.Preserve);
        var bt = rb.transform;
        var bodyPos = bt.position;
        var bodyRot = bt.rotation;
        var inverse = Quaternion.Inverse(bodyRot);

        var builds = _scratchBuilds;
        builds.Clear();
        var com = Vector3.Zero;
        var totalVolume = 0f;
        foreach (var c in rb._colliders)
        {
            var ct = c.transform;
            var scale = ct.lossyScale;
            var core = c.CreateShape(scale, out var center, out var axis, out var volume);
            var cPos = ct.position;
            var cRot = ct.rotation;
            var localCenter = Vector3.Transform(cPos + Vector3.Transform(center, cRot) - bodyPos, inverse);
            var localRot = Quaternion.Normalize(inverse * cRot * axis);
            builds.Add(new ShapeBuild(c, core, localCenter, localRot));
            com += localCenter * volume;
            totalVolume += volume;
            c._builtScale = scale;
            c._shapeDirty = false;
            // For colliders on child objects: their pose relative to the body, to notice when they move.
            c._syncedPosition = Vector3.Transform(cPos - bodyPos, inverse);
            c._syncedRotation = inverse * cRot;
        }
        com = totalVolume > 0f ? com / totalVolume : Vector3.Zero;
        rb._centerOfMass = com;

        foreach (var b in builds)
        {
            var offset = b.localCenter - com;
            RigidBodyShape shape = b.core;
            if (offset.LengthSquared() > 1e-10f || MathF.Abs(b.localRotation.W) < 0.999999f)
            {
                shape = new ColliderOffsetShape(b.collider, b.core, offset.ToJitter(), JMatrix.CreateFromQuaternion(b.localRotation.ToJitter()));
            }
            jb.AddShape(shape, MassInertiaUpdateMode.Preserve);
            b.collider._shape = shape;
        }
        builds.Clear();
        jb.SetMassInertia(rb.mass);
        PlaceBody(rb);
        // Joint anchors are held in the body's frame, which may just have moved with its centre of mass.
        if (rb._jointCount > 0)
        {
            foreach (var j in _joints)
            {
                if (ReferenceEquals(j._jointBody, rb) || ReferenceEquals(j._jointConnected, rb)) j._dirty = true;
            }
        }
    }

    /// <summary>Moves a body to its transform (a teleport: no velocity comes of it).</summary>
    private static void PlaceBody(Rigidbody rb)
    {
        var t = rb.transform;
        var pos = t.position;
        var rot = t.rotation;
        var jb = rb._jbody!;
        jb.Position = (pos + Vector3.Transform(rb._centerOfMass, rot)).ToJitter();
        jb.Orientation = rot.ToJitter();
        rb._syncedPosition = rb._previousPosition = pos;
        rb._syncedRotation = rb._previousRotation = rot;
        rb._syncedChanges = t._changeCount;
    }

    /// <summary>A body's position or rotation was set in code: the simulation follows at once.</summary>
    internal void TeleportBody(Rigidbody rb)
    {
        if (rb._jbody is null) return;
        PlaceBody(rb);
        rb._jbody.SetActivationState(true);
    }

    internal void WakeAll()
    {
        foreach (var rb in _bodies)
        {
            if (!rb.isKinematic) rb._jbody!.SetActivationState(true);
        }
    }

    /// <summary>A body in the world turned kinematic or dynamic.</summary>
    internal void KinematicChanged(bool kinematic) => _kinematicCount += kinematic ? 1 : -1;

    /// <summary>The body has something for the simulation (a push, a move, new drag): it gets it before the next step.</summary>
    internal void QueuePrepare(Rigidbody rb)
    {
        if (rb._prepareQueued || rb._jbody is null) return;
        rb._prepareQueued = true;
        _prepare.Add(rb);
    }

    // ---- Per step ------------------------------------------------------------------------------

    /// <summary>
    /// Brings the simulation in line with the scene: switched colliders join or leave, resized or
    /// re-parented ones are rebuilt, and objects moved by code carry their shapes and bodies along.
    /// Runs before each step and each query. When no transform has changed since the simulation last
    /// matched the scene, only switches and new settings are looked at; otherwise only the objects
    /// whose transforms changed.
    /// </summary>
    internal void SyncTransforms()
    {
        var quiet = _matched && Transform.changeCount == _matchedChanges;
        var colliders = _colliders;
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (WantsWorld(c) != c._inWorld)
            {
                if (c._inWorld) Leave(c);
                else Enter(c);
                continue;
            }
            if (!c._inWorld || (quiet && !c._shapeDirty)) continue;
            var t = c.transform;
            if (!c._shapeDirty && t._changeCount == c._syncedChanges) continue;
            c._syncedChanges = t._changeCount;
            if (c._shapeDirty || !ReferenceEquals(t.parent, c._boundParent) || t.lossyScale != c._builtScale)
            {
                if (c is CharacterController) RebuildOwnShape(c);
                else if (!ReferenceEquals(t.parent, c._boundParent) || !ReferenceEquals(FindBody(c), c._boundBody)) Rebind(c);
                else if (c._boundBody is { } owner) ResizeInBody(c, owner);
                else RebuildOwnShape(c);
                continue;
            }
            if (c._ownBody is { } own)
            {
                if (t.position == c._syncedPosition && t.rotation == c._syncedRotation) continue;
                if (c is CharacterController cc)
                {
                    PlaceController(cc);
                    own.SetActivationState(true);
                }
                else
                {
                    c.GetPlacement(c._builtScale, out var center, out var axis);
                    PlaceStatic(c, center, axis);
                    c._movedStep = _stepIndex + 1;
                    _staticMoved = true;
                    WakeAround(c);
                }
            }
            else if (c._boundBody is { } body && !ReferenceEquals(c.gameObject, body.gameObject))
            {
                // A child collider moved within its body (an animated part): the body's shapes follow.
                var bt = body.transform;
                var inverse = Quaternion.Inverse(bt.rotation);
                var localPos = Vector3.Transform(t.position - bt.position, inverse);
                var localRot = inverse * t.rotation;
                if (Vector3.DistanceSquared(localPos, c._syncedPosition) > 1e-10f || MathF.Abs(Quaternion.Dot(localRot, c._syncedRotation)) < 0.9999999f)
                {
                    RebuildBody(body);
                }
            }
        }

        if (!quiet)
        {
            var bodies = _bodies;
            for (var i = 0; i < bodies.Count; i++)
            {
                var rb = bodies[i];
                var t = rb.transform;
                if (t._changeCount == rb._syncedChanges) continue;
                rb._syncedChanges = t._changeCount;
                // Re-parented: parents must still be written back before their children.
                if (DepthOf(t) != rb._depth) _sortBodies = true;
                if (t.position == rb._syncedPosition && t.rotation == rb._syncedRotation) continue;
                PlaceBody(rb);
                rb._jbody!.SetActivationState(true);
            }
        }

        if (_staticMoved) WakeMovedPairs();
        _matched = true;
        _matchedChanges = Transform.changeCount;
    }

    private static int DepthOf(Transform t)
    {
        var depth = 0;
        for (var p = t.parent; p is not null; p = p.parent) depth++;
        return depth;
    }

    /// <summary>
    /// Forces, kinematic moves and damping go into the bodies that were given them, and gravity into
    /// the bodies the simulation moves, just before the step.
    /// </summary>
    private void PrepareBodies(float step)
    {
        if (step != _preparedStep)
        {
            // Damping depends on the step length: every body takes the new one.
            _preparedStep = step;
            for (var i = 0; i < _bodies.Count; i++) QueuePrepare(_bodies[i]);
        }
        (_preparing, _prepare) = (_prepare, _preparing);
        var queue = _preparing;
        for (var i = 0; i < queue.Count; i++)
        {
            var rb = queue[i];
            rb._prepareQueued = false;
            if (rb._jbody is { } jb) PrepareBody(rb, jb, step);
        }
        queue.Clear();

        // Bodies asleep stay put; the library's own gravity is off, so this is theirs.
        var fall = Physics.gravity * step;
        var active = world.RigidBodies.Active;
        for (var i = 0; i < active.Length; i++)
        {
            var jb = active[i];
            if (jb.Tag is not Rigidbody { isKinematic: false, useGravity: true } rb) continue;
            // Straight into the state: the velocity setter would keep the body from ever sleeping.
            ref var data = ref jb.Data;
            data.Velocity += LinearMask(rb.constraints, fall).ToJitter();
        }
    }

    private void PrepareBody(Rigidbody rb, JRigidBody jb, float step)
    {
        rb._movedByStep = false;
        if (rb._dampingStep != step)
        {
            rb._dampingStep = step;
            jb.Damping = (DampingFactor(rb.drag, step), DampingFactor(rb.angularDrag, step));
        }

        if (rb.isKinematic)
        {
            if (rb._targetPosition is not null || rb._targetRotation is not null)
            {
                var rot = jb.Orientation.ToNumerics();
                var targetRot = rb._targetRotation ?? rot;
                var targetPos = (rb._targetPosition ?? rb.position) + Vector3.Transform(rb._centerOfMass, targetRot);
                jb.Velocity = ((targetPos - jb.Position.ToNumerics()) / step).ToJitter();
                jb.AngularVelocity = AngularVelocityBetween(rot, targetRot, step).ToJitter();
                rb._targetPosition = null;
                rb._targetRotation = null;
                rb._kinematicMoving = true;
                rb._movedByStep = true;
                _kinematicMoved.Add(rb);
                // Next step it stops, unless it is moved again.
                QueuePrepare(rb);
            }
            else if (rb._kinematicMoving)
            {
                jb.Velocity = JVector.Zero;
                jb.AngularVelocity = JVector.Zero;
                rb._kinematicMoving = false;
            }
            return;
        }

        if (rb._targetPosition is not null || rb._targetRotation is not null)
        {
            var rot = rb._targetRotation ?? jb.Orientation.ToNumerics();
            var pos = (rb._targetPosition ?? rb.position) + Vector3.Transform(rb._centerOfMass, rot);
            jb.Position = pos.ToJitter();
            jb.Orientation = rot.ToJitter();
            rb._targetPosition = null;
            rb._targetRotation = null;
            jb.SetActivationState(true);
        }
        if (rb._hasPending)
        {
            jb.Velocity += rb._pendingVelocity.ToJitter();
            var spin = rb._pendingAngularImpulse.ToJitter();
            jb.AngularVelocity += rb._pendingAngularVelocity.ToJitter() + JVector.Transform(spin, jb.Data.InverseInertiaWorld);
            rb._pendingVelocity = rb._pendingAngularVelocity = rb._pendingAngularImpulse = Vector3.Zero;
            rb._hasPending = false;
            jb.SetActivationState(true);
        }
    }

    private static Vector3 LinearMask(RigidbodyConstraints c, Vector3 v) => new(
        (c & RigidbodyConstraints.FreezePositionX) != 0 ? 0f : v.X,
        (c & RigidbodyConstraints.FreezePositionY) != 0 ? 0f : v.Y,
        (c & RigidbodyConstraints.FreezePositionZ) != 0 ? 0f : v.Z);

    /// <summary>Per-step damping factor for a drag per second (1 / (1 + drag · step) of the velocity is kept).</summary>
    private static float DampingFactor(float drag, float step) => drag <= 0f ? 0f : Math.Clamp(1f - 1f / (1f + drag * step), 0f, 1f);

    private static Vector3 AngularVelocityBetween(Quaternion from, Quaternion to, float step)
    {
        var delta = Quaternion.Normalize(to * Quaternion.Inverse(from));
        if (delta.W < 0f) delta = -delta;
        var sin = MathF.Sqrt(delta.X * delta.X + delta.Y * delta.Y + delta.Z * delta.Z);
        if (sin < 1e-7f) return Vector3.Zero;
        var angle = 2f * MathF.Atan2(sin, delta.W);
        return new Vector3(delta.X, delta.Y, delta.Z) / sin * (angle / step);
    }

    /// <summary>
    /// Simulated poses go back to the transforms of the bodies the simulation moved (awake dynamic
    /// ones, kinematic ones moved this step), parents before children. Sleeping bodies are not touched.
    /// </summary>
    private void WriteBack()
    {
        // The step moves no transforms: if they matched before it, only these writes can change that.
        var matched = _matched && Transform.changeCount == _matchedChanges;
        var keepsMatch = true;

        // The bodies the last write-back moved: the pose before it is no longer the one to draw from.
        var written = _written;
        for (var i = 0; i < written.Count; i++)
        {
            var rb = written[i];
            rb._previousPosition = rb._syncedPosition;
            rb._previousRotation = rb._syncedRotation;
        }
        written.Clear();

        if (_sortBodies) SortByDepth(_bodies);
        // With every body at the top of its scene none is under another, and any order will do.
        var inOrder = _maxDepth > 0;
        var step = _stepIndex;
        var active = world.RigidBodies.Active;
        for (var i = 0; i < active.Length; i++)
        {
            if (active[i].Tag is not Rigidbody { isKinematic: false } rb) continue;
            if (inOrder) rb._writeStep = step;
            else keepsMatch &= Write(rb);
        }
        var moved = _kinematicMoved;
        for (var i = 0; i < moved.Count; i++)
        {
            var rb = moved[i];
            if (rb._jbody is null || !rb.isKinematic || !rb._movedByStep) continue;
            if (inOrder) rb._writeStep = step;
            else keepsMatch &= Write(rb);
        }
        moved.Clear();
        if (inOrder)
        {
            var bodies = _bodies;
            for (var i = 0; i < bodies.Count; i++)
            {
                if (bodies[i]._writeStep == step) keepsMatch &= Write(bodies[i]);
            }
        }

        _matched = matched && keepsMatch;
        _matchedChanges = Transform.changeCount;
    }

    /// <summary>Puts a body's object at its simulated pose. False when that moves more than the body: children, or a capsule mover on the object.</summary>
    private bool Write(Rigidbody rb)
    {
        var jb = rb._jbody!;
        var rot = jb.Orientation.ToNumerics();
        var pos = jb.Position.ToNumerics() - Vector3.Transform(rb._centerOfMass, rot);
        var t = rb.transform;
        t.SetPositionAndRotation(pos, rot);
        rb._syncedPosition = t.position;
        rb._syncedRotation = t.rotation;
        rb._syncedChanges = t._changeCount;
        _written.Add(rb);
        if (t.childCount > 0) return false;
        var controllers = _controllers;
        for (var i = 0; i < controllers.Count; i++)
        {
            if (ReferenceEquals(controllers[i].gameObject, rb.gameObject)) return false;
        }
        return true;
    }

    /// <summary>Orders the bodies by depth in their scenes (stable), after bodies came, went or changed parents.</summary>
    private void SortByDepth(List<Rigidbody> bodies)
    {
        _sortBodies = false;
        var maxDepth = 0;
        for (var i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            rb._depth = DepthOf(rb.transform);
            maxDepth = Math.Max(maxDepth, rb._depth);
        }
        _maxDepth = maxDepth;
        // Insertion sort: stable, and next to free for an already sorted list.
        for (var i = 1; i < bodies.Count; i++)
        {
            var item = bodies[i];
            var j = i - 1;
            while (j >= 0 && bodies[j]._depth > item._depth)
            {
                bodies[j + 1] = bodies[j];
                bodies[j + 1]._listIndex = j + 1;
                j--;
            }
            bodies[j + 1] = item;
            item._listIndex = j + 1;
        }
    }

    // ---- Joints --------------------------------------------------------------------------------

    internal void AddJoint(CharacterJoint j)
    {
        if (j._registered) return;
        j._registered = true;
        j._dirty = true;
        _joints.Add(j);
    }

    internal void RemoveJoint(CharacterJoint j)
    {
        if (!j._registered) return;
        Disconnect(j);
        _joints.Remove(j);
        j._registered = false;
    }

    private void ForgetJoint(CharacterJoint j)
    {
        j._registered = false;
        j._socket = null;
        j._twist = null;
        j._swing = null;
        j._jointBody = j._jointConnected = null;
        j._ignoredPair = null;
    }

    /// <summary>Joints whose bodies are both in the world get their constraints.</summary>
    private void ConnectJoints()
    {
        var joints = _joints;
        for (var i = 0; i < joints.Count; i++)
        {
            var j = joints[i];
            if (j._socket is not null && (!j._socket.IsValid || j._dirty)) Disconnect(j);
            if (j._socket is not null || j._failed) continue;
            var body = j.GetComponent<Rigidbody>();
            if (body is null && !j._warnedNoBody)
            {
                Log.Warning($"The joint on '{j.name}' needs a body on its own object; it waits for one.");
                j._warnedNoBody = true;
            }
            if (body?._jbody is null) continue;
            var connected = j.connectedBody;
            if (connected is not null && (connected._destroyed || connected._jbody is null)) continue;
            if (ReferenceEquals(connected, body))
            {
                Log.Error($"The joint on '{j.name}' is connected to its own body; it is ignored.");
                j._failed = true;
                continue;
            }
            Connect(j, body, connected);
        }
    }

    private void Connect(CharacterJoint j, Rigidbody body, Rigidbody? connected)
    {
        var t = j.transform;
        var axis = t.TransformDirection(j.axis);
        var swing = t.TransformDirection(j.swingAxis);
        if (axis.LengthSquared() < 1e-10f || swing.LengthSquared() < 1e-10f || Vector3.Cross(axis, swing).LengthSquared() < 1e-10f)
        {
            Log.Error($"The joint on '{j.name}' needs a twist axis and a different swing axis; it is ignored.");
            j._failed = true;
            return;
        }
        axis = Vector3.Normalize(axis);
        swing = Vector3.Normalize(swing);
        var anchor = t.TransformPoint(j.anchor);
        var b1 = connected?._jbody ?? world.NullBody;
        var b2 = body._jbody!;
        try
        {
            j._socket = world.CreateConstraint<BallSocket>(b1, b2);
            j._socket.Initialize(anchor.ToJitter());
            var low = Math.Clamp(j.lowTwistLimit, -177f, 177f);
            var high = Math.Clamp(j.highTwistLimit, -177f, 177f);
            j._twist = world.CreateConstraint<TwistAngle>(b1, b2);
            j._twist.Initialize(axis.ToJitter(), axis.ToJitter(), AngularLimit.FromDegree(MathF.Min(low, high), MathF.Max(low, high)));
            // Turning about the swing axis tilts the twist axis towards swing × axis.
            var reference = Vector3.Normalize(Vector3.Cross(swing, axis));
            j._swing = world.CreateConstraint<EllipticalConeLimit>(b1, b2);
            j._swing.Initialize(axis.ToJitter(), reference.ToJitter(), AngularLimit.FromDegree(0f, SwingLimit(j.swing1Limit)), AngularLimit.FromDegree(0f, SwingLimit(j.swing2Limit)));
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            Log.Error($"The joint on '{j.name}' could not be made: {e.Message}");
            Disconnect(j);
            j._failed = true;
            return;
        }
        j._jointBody = body;
        j._jointConnected = connected;
        j._dirty = false;
        body._jointCount++;
        if (connected is not null)
        {
            connected._jointCount++;
            if (!j.enableCollision)
            {
                j._ignoredPair = BodyPair(b1, b2);
                _ignoredBodyPairs[j._ignoredPair.Value] = _ignoredBodyPairs.GetValueOrDefault(j._ignoredPair.Value) + 1;
            }
        }
    }

    private static float SwingLimit(float degrees) => Math.Clamp(MathF.Abs(degrees), 0.5f, 177f);

    private void Disconnect(CharacterJoint j)
    {
        RemoveConstraint(j._socket);
        RemoveConstraint(j._twist);
        RemoveConstraint(j._swing);
        j._socket = null;
        j._twist = null;
        j._swing = null;
        if (j._jointBody is { } body) body._jointCount = Math.Max(0, body._jointCount - 1);
        if (j._jointConnected is { } other) other._jointCount = Math.Max(0, other._jointCount - 1);
        j._jointBody = j._jointConnected = null;
        if (j._ignoredPair is { } pair && _ignoredBodyPairs.TryGetValue(pair, out var count))
        {
            if (count <= 1) _ignoredBodyPairs.Remove(pair);
            else _ignoredBodyPairs[pair] = count - 1;
        }
        j._ignoredPair = null;
    }

    private void RemoveConstraint(Constraint? c)
    {
        if (c is { IsValid: true }) world.Remove(c);
    }

    /// <summary>A body leaving the world takes its constraints with it; its joints wait to be made again.</summary>
    private void DisconnectJointsOf(Rigidbody rb)
    {
        if (rb._jointCount == 0) return;
        foreach (var j in _joints)
        {
            if (ReferenceEquals(j._jointBody, rb) || ReferenceEquals(j._jointConnected, rb)) Disconnect(j);
        }
    }

    // ---- Helpers -------------------------------------------------------------------------------

    private static void SwapRemove<T>(List<T> list, int index, Action<T, int> setIndex)
    {
        if ((uint)index >= (uint)list.Count) return;
        var last = list.Count - 1;
        if (index != last)
        {
            list[index] = list[last];
            setIndex(list[index], index);
        }
        list.RemoveAt(last);
    }

    private static (ulong, ulong) BodyPair(JRigidBody a, JRigidBody b) =>
        a.RigidBodyId < b.RigidBodyId ? (a.RigidBodyId, b.RigidBodyId) : (b.RigidBodyId, a.RigidBodyId);

    private readonly record struct ShapeBuild(Collider collider, RigidBodyShape core, Vector3 localCenter, Quaternion localRotation);
}

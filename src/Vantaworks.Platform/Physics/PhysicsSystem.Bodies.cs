using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Vantaworks.Platform;

// Rigidbodies: their simulated bodies, teleports, wakes and the queue of changes for the next step.
public sealed partial class PhysicsSystem
{
    internal void AddBody(Rigidbody rb)
    {
        if (rb._jbody is not null) return;
        var jb = TakeBody(rb);
        rb._jbody = jb;
        rb._listIndex = _bodies.Count;
        _bodies.Add(rb);
        rb.transform._carriesPhysics = true;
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
        ReleaseBody(jb);
        rb._nonFinite = false;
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
        if (!PhysicsMath.IsFinitePose(rb.transform))
        {
            HoldOut(rb);
            return;
        }
        RemoveShapes(jb);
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
            var core = c.TakeShape(scale, out var center, out var axis, out var volume);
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
        // Rebuilt from moved parts, the same centre comes out a rounding error apart: that is no move.
        var comMoved = Vector3.DistanceSquared(com, rb._centerOfMass) > 1e-10f;
        rb._centerOfMass = com;

        foreach (var b in builds)
        {
            var offset = b.localCenter - com;
            RigidBodyShape shape = b.core;
            if (offset.LengthSquared() > 1e-10f || MathF.Abs(b.localRotation.W) < 0.999999f)
            {
                shape = b.collider.TakeOffsetShape(b.core, offset.ToJitter(), JMatrix.CreateFromQuaternion(b.localRotation.ToJitter()));
            }
            b.collider._shape = TryAddShape(jb, shape, b.collider) ? shape : null;
        }
        builds.Clear();
        jb.SetMassInertia(rb.mass);
        PlaceBody(rb);
        // Joint anchors are held in the body's frame, which moves with its centre of mass.
        if (rb._jointCount > 0 && comMoved)
        {
            foreach (var j in _joints)
            {
                if (ReferenceEquals(j._jointBody, rb) || ReferenceEquals(j._jointConnected, rb)) j._dirty = true;
            }
        }
    }

    /// <summary>Moves a body to its transform (a teleport: no velocity comes of it).</summary>
    private void PlaceBody(Rigidbody rb)
    {
        var t = rb.transform;
        if (!PhysicsMath.IsFinitePose(t))
        {
            HoldOut(rb);
            return;
        }
        if (rb._nonFinite)
        {
            // Placed somewhere real again: its colliders rejoin at the next sync and rebuild it.
            rb._nonFinite = false;
            Log.Info($"'{rb.name}' is back in physics.");
        }
        var pos = t.position;
        var rot = t.rotation;
        var jb = rb._jbody!;
        SetPose(jb, (pos + Vector3.Transform(rb._centerOfMass, rot)).ToJitter(), rot.ToJitter());
        rb._syncedPosition = rb._previousPosition = pos;
        rb._syncedRotation = rb._previousRotation = rot;
        rb._syncedChanges = t._changeCount;
    }

    /// <summary>
    /// A body whose pose is not a number (a script set it) leaves the steps: its shapes go, it stops
    /// and sleeps, its joints let go, and nothing writes to its transform, so the rest of the world
    /// runs on. It comes back when it is placed somewhere real.
    /// </summary>
    private void HoldOut(Rigidbody rb)
    {
        var jb = rb._jbody!;
        if (!rb._nonFinite)
        {
            Log.Error($"'{rb.name}' has a position, rotation or scale that is not a number; physics leaves it out until it is placed again.");
            rb._nonFinite = true;
            DisconnectJointsOf(rb);
        }
        foreach (var c in rb._colliders)
        {
            WakeAround(c);
            EndContacts(c);
            c._inWorld = false;
            c._nonFinite = true;
            c._boundBody = null;
            c._shape = null;
        }
        rb._colliders.Clear();
        RemoveShapes(jb);
        jb.Velocity = JVector.Zero;
        jb.AngularVelocity = JVector.Zero;
        jb.SetActivationState(false);
        rb._kinematicMoving = false;
        rb._targetPosition = null;
        rb._targetRotation = null;
    }

    /// <summary>
    /// A simulated body for <paramref name="tag"/>: one that an earlier object let go of, else a new one.
    /// Objects switched off and on (pools, level waves) then cost the library nothing new.
    /// </summary>
    private JRigidBody TakeBody(object tag)
    {
        JRigidBody jb;
        if (_spareBodies.Count > 0)
        {
            jb = _spareBodies.Pop();
        }
        else
        {
            jb = world.CreateRigidBody();
            ReserveRoom(jb);
        }
        jb.Tag = tag;
        return jb;
    }

    private const int BodyContactRoom = 8;
    private const int BodyShapeRoom = 4;

    // The library keeps each body's contacts in a set, and its shapes in a list, that grow the first
    // times the body touches others or is handed to an object with more shapes, in the middle of
    // play, and has no setting for their sizes: room is made with the body (both keep it as
    // contacts and shapes come and go). Read through the library's own fields, so a version
    // without them only loses the room.
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    private static extern ref HashSet<Arbiter> ContactsOf(JRigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalShapes")]
    private static extern ref List<RigidBodyShape> ShapesOf(JRigidBody body);

    private static bool _roomUnreachable;

    /// <summary>Room in a body's library contact set for <paramref name="contacts"/> contacts, and in its shape list; false when they cannot be reached.</summary>
    internal static bool ReserveRoom(JRigidBody body, int contacts = BodyContactRoom)
    {
        if (_roomUnreachable) return false;
        try
        {
            ContactsOf(body).EnsureCapacity(contacts);
            ShapesOf(body).EnsureCapacity(BodyShapeRoom);
            return true;
        }
        catch (MissingFieldException)
        {
            _roomUnreachable = true;
            return false;
        }
    }

    /// <summary>Parks a body that left: no shapes (so nothing meets it), static, at rest, until <see cref="TakeBody"/> hands it out again.</summary>
    private void ReleaseBody(JRigidBody jb)
    {
        RemoveShapes(jb);
        if (jb.MotionType != MotionType.Static)
        {
            jb.Velocity = JVector.Zero;
            jb.AngularVelocity = JVector.Zero;
            jb.MotionType = MotionType.Static;
        }
        jb.AllowedMotion = MotionAxes.All;
        jb.EnableCcd = false;
        jb.AffectedByGravity = false;
        jb.Tag = null;
        _spareBodies.Push(jb);
    }

    /// <summary>Takes every shape off a body, last first: one at a time, as the library's clear-all builds a set each call.</summary>
    private static void RemoveShapes(JRigidBody jb)
    {
        var shapes = jb.Shapes;
        for (var i = shapes.Count - 1; i >= 0; i--) jb.RemoveShape(shapes[i], MassInertiaUpdateMode.Preserve);
    }

    /// <summary>
    /// A kinematic body without shapes, moved by its transform, touches nothing: the steps leave it
    /// where it was (placing the animated bones of every switched-off rag doll each step costs) unless
    /// a joint ties it to a body the simulation moves. It is placed when it gets a shape (the rebuild
    /// places it), turns dynamic (then it is out of date), or its pose is read.
    /// </summary>
    private static bool MayStayUnplaced(Rigidbody rb)
    {
        if (rb._colliders.Count > 0 || !rb.isKinematic || rb._nonFinite || rb._targetPosition is not null || rb._targetRotation is not null) return false;
        var joints = rb._heldBy;
        for (var i = 0; i < joints.Count; i++)
        {
            var j = joints[i];
            var other = ReferenceEquals(j._jointBody, rb) ? j._jointConnected : j._jointBody;
            if (other is { isKinematic: false }) return false;
        }
        return true;
    }

    /// <summary>A body the steps left unplaced goes where its transform is, before anything reads its simulated pose.</summary>
    internal void EnsurePlaced(Rigidbody rb)
    {
        if (rb._jbody is null || rb._nonFinite || rb._colliders.Count > 0 || !rb.isKinematic || rb.transform._changeCount == rb._syncedChanges) return;
        PlaceBody(rb);
    }

    /// <summary>
    /// Puts a body at a pose. The library's position and orientation setters each update the shapes'
    /// bounds, a fresh insertion into the collision tree: a kinematic or static body moved both ways
    /// (a hit box carried by a walking character) takes its new orientation straight into its state,
    /// and one update with the position. Dynamic bodies keep both setters, which also refresh what
    /// the solver derives from the orientation.
    /// </summary>
    internal static void SetPose(JRigidBody jb, JVector position, JQuaternion orientation)
    {
        if (jb.MotionType == MotionType.Dynamic || jb.Shapes.Count == 0)
        {
            jb.Position = position;
            jb.Orientation = orientation;
            return;
        }
        var turned = jb.Orientation != orientation;
        if (turned && jb.Position != position)
        {
            jb.Data.Orientation = orientation;
            jb.Position = position;
        }
        else if (turned) jb.Orientation = orientation;
        else jb.Position = position;
    }

    /// <summary>A body's position or rotation was set in code: the simulation follows at once.</summary>
    internal void TeleportBody(Rigidbody rb)
    {
        if (rb._jbody is null) return;
        PlaceBody(rb);
        if (!rb._nonFinite) rb._jbody.SetActivationState(true);
    }

    internal void WakeAll()
    {
        foreach (var rb in _bodies)
        {
            if (!rb.isKinematic && !rb._nonFinite) rb._jbody!.SetActivationState(true);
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
}

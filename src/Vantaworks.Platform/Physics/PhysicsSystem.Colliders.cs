using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Vantaworks.Platform;

// Colliders joining, leaving and changing shape in the simulation.
public sealed partial class PhysicsSystem
{
    internal void AddCollider(Collider c)
    {
        if (c._registered) return;
        c._registered = true;
        c._physicsId = _nextId++;
        c._listIndex = _colliders.Count;
        _colliders.Add(c);
        c.transform._carriesPhysics = true;
        if (c is CharacterController cc) _controllers.Add(cc);
        c.PrepareShape();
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

    private const int StaticPairRoom = 16;

    private void Enter(Collider c)
    {
        if (!PhysicsMath.IsFinitePose(c.transform))
        {
            // Said once per fault; a body's own colliders are covered by the line about the body.
            if (!c._nonFinite && FindBody(c) is not { _nonFinite: true }) Log.Error($"The collider on '{c.name}' has a position, rotation or scale that is not a number; physics leaves it out until it is placed again.");
            c._nonFinite = true;
            return;
        }
        c._nonFinite = false;
        c._inWorld = true;
        Bind(c);
        // A static collider (a floor, a rim) touches many bodies at once: room for them as it enters, mostly with its scene.
        if (c._ownBody is { } own)
        {
            if (c._pairKeys.Capacity < StaticPairRoom) c._pairKeys.Capacity = StaticPairRoom;
            ReserveRoom(own, StaticPairRoom);
        }
        if (c._tooLarge && c._shape is null)
        {
            // Bound to nothing: tried again when its transform changes.
            c._inWorld = false;
            c._boundBody?._colliders.Remove(c);
            c._boundBody = null;
            c._syncedChanges = c.transform._changeCount;
        }
    }

    /// <summary>
    /// Adds a collider's shape to a body. The library refuses shapes past its size limit (nested
    /// scales can get there): such a collider is left out, with one line, and the world runs on.
    /// </summary>
    private static bool TryAddShape(JRigidBody jb, RigidBodyShape shape, Collider c)
    {
        try
        {
            jb.AddShape(shape, MassInertiaUpdateMode.Preserve);
        }
        catch (ArgumentOutOfRangeException)
        {
            if (!c._tooLarge) Log.Error($"The collider on '{c.name}' is too large for physics (scale {c.transform.lossyScale}); it is left out until it is resized.");
            c._tooLarge = true;
            return false;
        }
        c._tooLarge = false;
        return true;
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
        var shape = c.TakeShape(scale, out var center, out var axis, out _);
        var jb = TakeBody(c);
        jb.MotionType = MotionType.Static;
        c._ownBody = jb;
        c._builtScale = scale;
        // Placed first: the shape enters the collision tree once, where it belongs.
        PlaceStatic(c, center, axis);
        if (!TryAddShape(jb, shape, c))
        {
            ReleaseBody(jb);
            c._ownBody = null;
            return;
        }
        c._shape = shape;
        WakeAround(c);
    }

    private void BindController(CharacterController cc)
    {
        var t = cc.transform;
        var scale = t.lossyScale;
        var shape = cc.TakeShape(scale, out _, out _, out _);
        var jb = TakeBody(cc);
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
        SetPose(jb, (pos + Vector3.Transform(center, rot)).ToJitter(), Quaternion.Normalize(rot * axis).ToJitter());
    }

    internal static void PlaceController(CharacterController cc)
    {
        var t = cc.transform;
        var pos = t.position;
        cc._syncedPosition = pos;
        cc._syncedRotation = t.rotation;
        cc.GetCapsule(out _, out _, out var center);
        var jb = cc._ownBody!;
        SetPose(jb, (pos + center).ToJitter(), JQuaternion.Identity);
    }

    private void Unbind(Collider c)
    {
        if (c._ownBody is { } own)
        {
            // What rested on it must not hang in the air asleep.
            WakeAround(c);
            ReleaseBody(own);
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
            RemoveShapes(jb);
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
        MarkStaticMoved(c);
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
}

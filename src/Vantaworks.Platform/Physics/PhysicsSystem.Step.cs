using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Vantaworks.Platform;

// Each step: bring the simulation in line with the scene, hand over forces and moves, write the poses back.
public sealed partial class PhysicsSystem
{
    /// <summary>
    /// Brings the simulation in line with the scene: switched colliders join or leave, resized or
    /// re-parented ones are rebuilt, and objects moved by code carry their shapes and bodies along.
    /// Runs before each step and each query. When no transform has changed since the simulation last
    /// matched the scene, only switches and new settings are looked at; otherwise only the objects
    /// whose transforms changed.
    /// </summary>
    internal void SyncTransforms() => SyncTransforms(~0, true);

    /// <summary>
    /// A query needs placed only the bodies it can find: one whose colliders are all on layers it does
    /// not look at, or all triggers it ignores, is left for the next full sync (the step's, or a query
    /// that looks at it). Characters carry such trigger bodies, and queries run many times a step.
    /// </summary>
    private void SyncTransforms(int layerMask, bool triggers)
    {
        var full = layerMask == ~0 && triggers;
        var quiet = _matched && Transform.physicsChangeCount == _matchedChanges;
        // Bodies an earlier query left unplaced that this one can find.
        var owed = (_unplacedLayers & layerMask) != 0;
        // Nothing moved and no collider was switched or reshaped: the simulation still matches (queries ask often).
        if (quiet && !owed && Collider.switchCount == _matchedSwitches) return;
        _matchedSwitches = Collider.switchCount;
        var colliders = _colliders;
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c._tooLarge && !c._inWorld && c.transform._changeCount == c._syncedChanges && !c._shapeDirty) continue;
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
            if (!PhysicsMath.IsFinitePose(t))
            {
                // Out until it is placed again: the collider loop tries it each time.
                Leave(c);
                Enter(c);
                continue;
            }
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
                    MarkStaticMoved(c);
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

        if (!quiet || owed)
        {
            var unplaced = 0;
            var bodies = _bodies;
            // Depths only change with a parent: without one since the last pass there is nothing to walk.
            var reparented = Transform.parentChangeCount != _parentsSeen;
            _parentsSeen = Transform.parentChangeCount;
            for (var i = 0; i < bodies.Count; i++)
            {
                var rb = bodies[i];
                var t = rb.transform;
                if (t._changeCount == rb._syncedChanges) continue;
                // Re-parented: parents must still be written back before their children.
                if (reparented && DepthOf(t) != rb._depth) _sortBodies = true;
                if (MayStayUnplaced(rb)) continue;
                if (!full && !Findable(rb, layerMask, triggers))
                {
                    unplaced |= LayersOf(rb);
                    continue;
                }
                rb._syncedChanges = t._changeCount;
                if (t.position == rb._syncedPosition && t.rotation == rb._syncedRotation && !rb._nonFinite) continue;
                PlaceBody(rb);
                if (!rb._nonFinite) rb._jbody!.SetActivationState(true);
            }
            _unplacedLayers = unplaced;
        }

        if (_movedStatics.Count > 0) WakeMovedPairs();
        _matched = true;
        _matchedChanges = Transform.physicsChangeCount;
    }

    private static int LayersOf(Rigidbody rb)
    {
        var layers = 0;
        var colliders = rb._colliders;
        for (var i = 0; i < colliders.Count; i++) layers |= 1 << (colliders[i].gameObject.layer & 31);
        // A body with no collider is found by no query; the next full sync places it.
        return layers == 0 ? 1 << 31 : layers;
    }

    private static bool Findable(Rigidbody rb, int layerMask, bool triggers)
    {
        var colliders = rb._colliders;
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if ((layerMask & (1 << (c.gameObject.layer & 31))) != 0 && (triggers || !c.triggerFlag)) return true;
        }
        return false;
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
            if (rb._jbody is { } jb && !rb._nonFinite) PrepareBody(rb, jb, step);
        }
        queue.Clear();

        // Bodies asleep stay put; the library's own gravity is off, so this is theirs.
        var fall = Physics.gravity * step;
        var active = world.RigidBodies.Active;
        for (var i = 0; i < active.Length; i++)
        {
            var jb = active[i];
            if (jb.Tag is not Rigidbody { isKinematic: false, useGravity: true, _nonFinite: false } rb) continue;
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
                EnsurePlaced(rb);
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
        var matched = _matched && Transform.physicsChangeCount == _matchedChanges;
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
            if (active[i].Tag is not Rigidbody { isKinematic: false, _nonFinite: false } rb) continue;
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
        _matchedChanges = Transform.physicsChangeCount;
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
}

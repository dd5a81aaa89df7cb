/*
 * Keeps each registered CharacterJoint backed by three solver constraints: a ball socket, a twist
 * limit and a swing cone. Joints register with a dirty flag, and ConnectJoints later updates their
 * constraints in place through Reinitialize or builds them through Connect once the bodies exist.
 * Disconnect undoes what Connect recorded: the constraints, both bodies' joint counts and holder
 * lists, and the reference count in _ignoredBodyPairs, which the broad phase filter reads to let
 * jointed bodies pass through each other.
 */
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Vantaworks.Platform;

// Joints: connecting bodies and letting go of them.
public sealed partial class PhysicsSystem
{
    /// <summary>
    /// Only queues the joint; no constraint exists until ConnectJoints runs, so the bodies may be
    /// added later. A second call for a registered joint does nothing.
    /// </summary>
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

    /// <summary>
    /// Clears only the joint's own fields. Constraints in the world, body counts, _joints and
    /// _ignoredBodyPairs stay as they are, so this is no substitute for RemoveJoint while the world
    /// lives on.
    /// </summary>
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
            if (j._dirty && Reinitialize(j)) continue;
            // A socket turns invalid when its constraint has left the world. Disconnecting here
            // also takes back the counts, so the Connect below does not add them twice.
            if (j._socket is not null && (!j._socket.IsValid || j._dirty)) Disconnect(j);
            if (j._socket is not null || j._failed) continue;
            var body = j.GetComponent<Rigidbody>();
            if (body is null && !j._warnedNoBody)
            {
                Log.Warning($"The joint on '{j.name}' needs a body on its own object; it waits for one.");
                j._warnedNoBody = true;
            }
            // A body that is not ready is no failure: the joint stays in the list and is tried
            // again on the next call.
            if (body?._jbody is null || body._nonFinite) continue;
            var connected = j.connectedBody;
            if (connected is not null && (connected._destroyed || connected._jbody is null || connected._nonFinite)) continue;
            if (ReferenceEquals(connected, body))
            {
                Log.Error($"The joint on '{j.name}' is connected to its own body; it is ignored.");
                j._failed = true;
                continue;
            }
            Connect(j, body, connected);
        }
    }

    /// <summary>
    /// A connected joint whose settings or bodies' shapes changed, between the same two bodies: its
    /// constraints take the new anchor and axes where they are (rag-doll parts rebuild often). False
    /// when it must be made anew.
    /// </summary>
    private bool Reinitialize(CharacterJoint j)
    {
        if (j._socket is not { IsValid: true } socket || j._twist is not { IsValid: true } twist || j._swing is not { IsValid: true } swing) return false;
        var body = j.GetComponent<Rigidbody>();
        var connected = j.connectedBody;
        if (body is null || !ReferenceEquals(body, j._jointBody) || !ReferenceEquals(connected, j._jointConnected) || body._nonFinite) return false;
        // The same Rigidbody may have been given a new simulation body, and constraints cannot
        // change bodies, so the handles are compared too. Body1 is the connected side, or the
        // world's null body when there is none.
        if (!ReferenceEquals(socket.Body2, body._jbody) || !ReferenceEquals(socket.Body1, connected?._jbody ?? world.NullBody)) return false;
        // This path leaves _ignoredBodyPairs alone, so a changed enableCollision has to go through
        // Disconnect and Connect.
        if ((j._ignoredPair is not null) != (connected is not null && !j.enableCollision)) return false;
        if (!Axes(j, out var anchor, out var axis, out var swingAxis)) return false;
        EnsurePlaced(body);
        if (connected is not null) EnsurePlaced(connected);
        try
        {
            Initialize(j, socket, twist, swing, anchor, axis, swingAxis);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            // The joint is still dirty here, so ConnectJoints drops the constraints and builds new
            // ones.
            return false;
        }
        j._dirty = false;
        return true;
    }

    /// <summary>The joint's anchor and normalised twist and swing axes in world space; false when the axes cannot make a joint.</summary>
    private static bool Axes(CharacterJoint j, out Vector3 anchor, out Vector3 axis, out Vector3 swing)
    {
        var t = j.transform;
        axis = t.TransformDirection(j.axis);
        swing = t.TransformDirection(j.swingAxis);
        anchor = t.TransformPoint(j.anchor);
        // Tested before normalising, since a zero vector would become NaN. Parallel axes have a
        // zero cross product and would leave the cone no reference direction.
        if (axis.LengthSquared() < 1e-10f || swing.LengthSquared() < 1e-10f || Vector3.Cross(axis, swing).LengthSquared() < 1e-10f) return false;
        axis = Vector3.Normalize(axis);
        swing = Vector3.Normalize(swing);
        return true;
    }

    private static void Initialize(CharacterJoint j, BallSocket socket, TwistAngle twist, EllipticalConeLimit cone, Vector3 anchor, Vector3 axis, Vector3 swing)
    {
        socket.Initialize(anchor.ToJitter());
        var low = Math.Clamp(j.lowTwistLimit, -177f, 177f);
        var high = Math.Clamp(j.highTwistLimit, -177f, 177f);
        // Limits entered in reverse are swapped: low 30 and high -20 give a range of -20 to 30
        // degrees.
        twist.Initialize(axis.ToJitter(), axis.ToJitter(), AngularLimit.FromDegree(MathF.Min(low, high), MathF.Max(low, high)));
        // Turning about the swing axis tilts the twist axis towards swing × axis.
        var reference = Vector3.Normalize(Vector3.Cross(swing, axis));
        cone.Initialize(axis.ToJitter(), reference.ToJitter(), AngularLimit.FromDegree(0f, SwingLimit(j.swing1Limit)), AngularLimit.FromDegree(0f, SwingLimit(j.swing2Limit)));
    }

    private void Connect(CharacterJoint j, Rigidbody body, Rigidbody? connected)
    {
        if (!Axes(j, out var anchor, out var axis, out var swing))
        {
            Log.Error($"The joint on '{j.name}' needs a twist axis and a different swing axis; it is ignored.");
            j._failed = true;
            return;
        }
        // The constraint takes its anchors from where the bodies are now.
        EnsurePlaced(body);
        if (connected is not null) EnsurePlaced(connected);
        // Without a connected body the joint is pinned to the world through the null body.
        var b1 = connected?._jbody ?? world.NullBody;
        var b2 = body._jbody!;
        try
        {
            j._socket = world.CreateConstraint<BallSocket>(b1, b2);
            j._twist = world.CreateConstraint<TwistAngle>(b1, b2);
            j._swing = world.CreateConstraint<EllipticalConeLimit>(b1, b2);
            Initialize(j, j._socket, j._twist, j._swing, anchor, axis, swing);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            Log.Error($"The joint on '{j.name}' could not be made: {e.Message}");
            // The counts below have not been raised and _jointBody is still null, so this removes
            // just the constraints made so far.
            Disconnect(j);
            j._failed = true;
            return;
        }
        j._jointBody = body;
        j._jointConnected = connected;
        j._dirty = false;
        // The broad phase filter looks up ignored pairs only for bodies whose count is above zero,
        // so the count must match the live joints.
        body._jointCount++;
        body._heldBy.Add(j);
        if (connected is not null)
        {
            connected._jointCount++;
            connected._heldBy.Add(j);
            if (!j.enableCollision)
            {
                j._ignoredPair = BodyPair(b1, b2);
                // Counted per pair: with two joints between the same bodies, removing one leaves 1
                // and the bodies still ignore each other.
                _ignoredBodyPairs[j._ignoredPair.Value] = _ignoredBodyPairs.GetValueOrDefault(j._ignoredPair.Value) + 1;
            }
        }
    }

    /// <summary>
    /// The sign is dropped and the cone never closes fully: 0 gives 0.5, -40 gives 40 and 200 gives
    /// 177.
    /// </summary>
    private static float SwingLimit(float degrees) => Math.Clamp(MathF.Abs(degrees), 0.5f, 177f);

    /// <summary>
    /// Works on a partly built or already disconnected joint, because each step checks for null.
    /// The joint stays registered, so ConnectJoints can make it again.
    /// </summary>
    private void Disconnect(CharacterJoint j)
    {
        RemoveConstraint(j._socket);
        RemoveConstraint(j._twist);
        RemoveConstraint(j._swing);
        j._socket = null;
        j._twist = null;
        j._swing = null;
        if (j._jointBody is { } body)
        {
            body._jointCount = Math.Max(0, body._jointCount - 1);
            body._heldBy.Remove(j);
        }
        if (j._jointConnected is { } other)
        {
            other._jointCount = Math.Max(0, other._jointCount - 1);
            other._heldBy.Remove(j);
        }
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
        // Removing a body can already have invalidated its constraints, and those must not be
        // removed a second time.
        if (c is { IsValid: true }) world.Remove(c);
    }

    /// <summary>A body leaving the world takes its constraints with it; its joints wait to be made again.</summary>
    private void DisconnectJointsOf(Rigidbody rb)
    {
        if (rb._jointCount == 0) return;
        foreach (var j in _joints)
        {
            // Either end may be the leaving body. Disconnect does not alter _joints, which keeps
            // this enumeration valid.
            if (ReferenceEquals(j._jointBody, rb) || ReferenceEquals(j._jointConnected, rb)) Disconnect(j);
        }
    }
}

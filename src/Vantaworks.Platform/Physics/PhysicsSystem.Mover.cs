using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Vantaworks.Platform;

public sealed partial class PhysicsSystem
{
    private const int SlideIterations = 5;

    private readonly DynamicTree.SweepCastFilterPre _moverPre;
    private CharacterController? _mover;
    private int _moverLayer;

    /// <summary>What stops a capsule mover: solid static and kinematic colliders its layer collides with.</summary>
    private bool MoverPre(IDynamicTreeProxy proxy) =>
        proxy is IColliderShape { owner: var c } and RigidBodyShape { RigidBody: { } body } &&
        !ReferenceEquals(c, _mover) && c._inWorld && !c.triggerFlag && body.MotionType != MotionType.Dynamic &&
        Layers.CanCollide(_moverLayer, c.gameObject.layer);

    internal CollisionFlags MoveController(CharacterController cc, Vector3 motion)
    {
        SyncTransforms();
        // Its pose is not a number: it was said when it left the world, and it stays put.
        if (cc._nonFinite) return CollisionFlags.None;
        var t = cc.transform;
        var start = t.position;
        cc.GetCapsule(out var radius, out var half, out var offset);
        var startCenter = start + offset;
        var pos = startCenter;
        var skin = cc.skinWidth;
        var walkable = MathF.Cos(cc.slopeLimit * Mathf.Deg2Rad) - 1e-4f;
        var flags = CollisionFlags.None;
        _mover = cc;
        _moverLayer = cc.gameObject.layer;
        try
        {
            if (motion.Length() >= cc.minMoveDistance)
            {
                Depenetrate(ref pos, radius, half, skin);
                var horizontal = new Vector3(motion.X, 0f, motion.Z);
                var vertical = motion.Y;

                // Up (the rise of the move plus a step's height), across, then down again.
                var stepUp = vertical <= 0f && cc.isGrounded && horizontal.LengthSquared() > 1e-12f ? cc.stepOffset : 0f;
                var rise = MathF.Max(vertical, 0f) + stepUp;
                var raised = 0f;
                if (rise > 0f)
                {
                    var risen = CastMove(ref pos, Vector3.UnitY, rise, radius, half, skin, out var hitAbove);
                    if (hitAbove && vertical > 0f) flags |= CollisionFlags.Above;
                    raised = MathF.Min(stepUp, risen);
                }
                Slide(ref pos, horizontal, true, radius, half, skin, walkable, ref flags);
                var fall = MathF.Max(-vertical, 0f) + raised;
                if (fall > 0f) Slide(ref pos, -Vector3.UnitY * fall, false, radius, half, skin, walkable, ref flags);
            }
            // Standing within the skin of walkable ground counts as grounded.
            if ((flags & CollisionFlags.Below) == 0 && motion.Y <= 0f &&
                Cast(pos, -Vector3.UnitY, skin * 2f + 0.01f, radius, half, out _, out var below) && below.Y >= walkable)
            {
                flags |= CollisionFlags.Below;
            }
        }
        finally
        {
            _mover = null;
        }

        var delta = pos - startCenter;
        if (delta != Vector3.Zero) t.position = start + delta;
        if (cc._ownBody is not null) PlaceController(cc);
        var dt = Time.deltaTime;
        cc.velocity = dt > 0f ? delta / dt : Vector3.Zero;
        cc.collisionFlags = flags;
        cc.isGrounded = (flags & CollisionFlags.Below) != 0;
        return flags;
    }

    /// <summary>Moves along <paramref name="move"/>, sliding along what it meets for a few iterations.</summary>
    private void Slide(ref Vector3 pos, Vector3 move, bool across, float radius, float half, float skin, float walkable, ref CollisionFlags flags)
    {
        var remaining = move;
        for (var i = 0; i < SlideIterations; i++)
        {
            var distance = remaining.Length();
            if (distance < 1e-5f) return;
            var dir = remaining / distance;
            if (!Cast(pos, dir, distance + skin, radius, half, out var lambda, out var surface))
            {
                pos += remaining;
                return;
            }
            if (lambda <= 0f)
            {
                // Already touching: step out and try again.
                if (!Depenetrate(ref pos, radius, half, skin)) return;
                continue;
            }
            var travel = MathF.Max(lambda - skin, 0f);
            pos += dir * travel;
            remaining = dir * (distance - travel);

            if (surface.Y >= walkable) flags |= CollisionFlags.Below;
            else if (surface.Y <= -0.7f) flags |= CollisionFlags.Above;
            else flags |= CollisionFlags.Sides;

            // Landing on walkable ground ends a fall: no sliding down gentle slopes.
            if (!across && surface.Y >= walkable) return;
            if (across && surface.Y < walkable)
            {
                // Too steep to walk up: it acts as a wall.
                surface.Y = 0f;
                if (surface.LengthSquared() < 1e-8f) return;
                surface = Vector3.Normalize(surface);
            }
            var into = Vector3.Dot(remaining, surface);
            if (into < 0f) remaining -= surface * into;
        }
    }

    /// <summary>Moves straight along <paramref name="dir"/> until something is in the way; returns the distance covered.</summary>
    private float CastMove(ref Vector3 pos, Vector3 dir, float distance, float radius, float half, float skin, out bool hit)
    {
        hit = Cast(pos, dir, distance + skin, radius, half, out var lambda, out _);
        var travel = hit ? MathF.Max(lambda - skin, 0f) : distance;
        pos += dir * travel;
        return travel;
    }

    /// <summary>Sweeps the upright capsule; <paramref name="surface"/> is the normal of what it meets, facing the capsule.</summary>
    private bool Cast(Vector3 pos, Vector3 dir, float distance, float radius, float half, out float lambda, out Vector3 surface)
    {
        var p = pos.ToJitter();
        var d = dir.ToJitter();
        var orientation = JQuaternion.Identity;
        if (!world.DynamicTree.SweepCastCapsule(radius, half, in orientation, in p, in d, distance, _moverPre, null, out _, out _, out _, out var normal, out lambda))
        {
            surface = Vector3.Zero;
            return false;
        }
        var n = -normal.ToNumerics();
        surface = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : -dir;
        return true;
    }

    /// <summary>Pushes the capsule out to a skin's width from whatever solid it overlaps or nearly touches; true if it moved.</summary>
    private bool Depenetrate(ref Vector3 pos, float radius, float half, float skin)
    {
        var movedAny = false;
        // Tested with the skin added, so that a capsule resting on the ground sweeps freely afterwards.
        var capsule = SupportPrimitives.CreateCapsule(radius + skin, half);
        var identity = JQuaternion.Identity;
        for (var round = 0; round < 4; round++)
        {
            var extent = new JVector(radius + skin, half + radius + skin, radius + skin);
            var p = pos.ToJitter();
            var box = new JBoundingBox(p - extent, p + extent);
            _candidates.Clear();
            var sink = new CandidateSink(_candidates);
            world.DynamicTree.Query(ref sink, in box);
            var moved = false;
            foreach (var proxy in _candidates)
            {
                if (!MoverPre(proxy)) continue;
                var shape = (RigidBodyShape)proxy;
                var body = shape.RigidBody;
                var bodyRot = body.Orientation;
                var bodyPos = body.Position;
                p = pos.ToJitter();
                if (!NarrowPhase.Collision(in capsule, shape, in identity, in bodyRot, in p, in bodyPos, out _, out _, out var normal, out var penetration) || !(penetration > 1e-4f)) continue;
                // The normal pushes the other shape away from the capsule; the capsule moves the other way.
                pos -= normal.ToNumerics() * penetration;
                moved = true;
            }
            _candidates.Clear();
            if (!moved) break;
            movedAny = true;
        }
        return movedAny;
    }
}

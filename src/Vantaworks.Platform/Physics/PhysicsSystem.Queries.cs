/*
 * Answers ray, sphere-sweep and sphere-overlap questions against the physics world. A query
 * validates its input, then BeginQuery stores the layer mask and trigger choice in fields and
 * syncs the scene, and Accepts reads those fields to filter what the tree returns. Single-hit
 * queries hand back their result directly. RaycastAll and OverlapSphere leave theirs in a shared
 * list and return the count, so the matching take, copy or clear call has to come before the next
 * query of that kind, which empties the list.
 */
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Vantaworks.Platform;

public sealed partial class PhysicsSystem
{
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private readonly DynamicTree.SweepCastFilterPre _sweepPre;
    private readonly DynamicTree.SweepCastFilterPost _sweepPost;
    /// <summary>
    /// Filled and sorted by RaycastAll, then emptied by TakeHits or CopyHits.
    /// </summary>
    private readonly List<RaycastHit> _hits = new();
    private readonly List<Collider> _overlaps = new();
    /// <summary>
    /// Set by BeginQuery and read by Accepts, so both filter fields describe only the query in
    /// progress.
    /// </summary>
    private int _queryMask;
    private bool _queryTriggers;

    private void BeginQuery(int layerMask, QueryTriggerInteraction triggers)
    {
        _queryMask = layerMask;
        _queryTriggers = triggers switch
        {
            QueryTriggerInteraction.Ignore => false,
            QueryTriggerInteraction.Collide => true,
            _ => Physics.queriesHitTriggers,
        };
        // The sync gets the same mask and trigger choice that Accepts uses. It may leave bodies
        // this filter cannot find at an old pose, so the two must stay in agreement.
        SyncTransforms(layerMask, _queryTriggers);
    }

    /// <summary>
    /// The layer picks one bit of the mask: layer 8 tests bit 256. Triggers pass only when the
    /// query asked for them.
    /// </summary>
    private bool Accepts(IDynamicTreeProxy proxy) =>
        proxy is IColliderShape { owner: var c } && c._inWorld && (_queryMask & (1 << (c.gameObject.layer & 31))) != 0 && (_queryTriggers || !c.triggerFlag);

    private bool RayPre(IDynamicTreeProxy proxy) => Accepts(proxy);

    // A ray that starts inside a collider does not hit it.
    private static bool RayPost(DynamicTree.RayCastResult result) => result.Lambda > 0f;

    private bool SweepPre(IDynamicTreeProxy proxy) => Accepts(proxy);

    /// <summary>
    /// A sweep that already touches a collider at its start reports a lambda of zero, which is
    /// dropped here.
    /// </summary>
    private static bool SweepPost(DynamicTree.SweepCastResult result) => result.Lambda > 0f;

    /// <summary>
    /// Normalises the direction in place, so that every lambda measured along it is a distance in
    /// world units. Non-finite vectors and a NaN distance are logged; a near-zero direction or a
    /// distance of zero or less fails silently. An infinite maxDistance is accepted.
    /// </summary>
    private static bool CheckRay(Vector3 origin, ref Vector3 direction, float maxDistance)
    {
        if (!PhysicsMath.IsFinite(origin) || !PhysicsMath.IsFinite(direction) || float.IsNaN(maxDistance))
        {
            Log.Error("A physics query was given a position or direction that is not a number; it hits nothing.");
            return false;
        }
        var length = direction.Length();
        if (length < 1e-12f || !(maxDistance > 0f)) return false;
        direction /= length;
        return true;
    }

    internal bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        hit = default;
        if (!CheckRay(origin, ref direction, maxDistance)) return false;
        BeginQuery(layerMask, triggers);
        if (!world.DynamicTree.RayCast(origin.ToJitter(), direction.ToJitter(), maxDistance, _rayPre, _rayPost, out var proxy, out var normal, out var lambda)) return false;
        if (proxy is not IColliderShape s) return false;
        hit = new RaycastHit
        {
            point = origin + direction * lambda,
            normal = normal.ToNumerics(),
            distance = lambda,
            collider = s.owner,
        };
        return true;
    }

    internal int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        // Cleared before the input check, so a rejected query leaves no hits from an earlier one.
        _hits.Clear();
        if (!CheckRay(origin, ref direction, maxDistance)) return 0;
        BeginQuery(layerMask, triggers);
        var o = origin.ToJitter();
        var d = direction.ToJitter();
        _candidates.Clear();
        var sink = new CandidateSink(_candidates);
        // This tree query takes neither a filter nor a length, so the loop applies Accepts, casts
        // against each shape itself and enforces maxDistance.
        world.DynamicTree.Query(ref sink, in o, in d);
        foreach (var proxy in _candidates)
        {
            if (!Accepts(proxy) || proxy is not RigidBodyShape shape) continue;
            // A hit at exactly maxDistance is left out, and the negated comparison also rejects a
            // NaN lambda.
            if (!shape.RayCast(in o, in d, out var normal, out var lambda) || !(lambda > 0f) || lambda >= maxDistance) continue;
            _hits.Add(new RaycastHit
            {
                point = origin + direction * lambda,
                normal = normal.ToNumerics(),
                distance = lambda,
                collider = ((IColliderShape)proxy).owner,
            });
        }
        _candidates.Clear();
        // Nearest first.
        for (var i = 1; i < _hits.Count; i++)
        {
            var item = _hits[i];
            var j = i - 1;
            // Insertion sort: distances 5, 2, 3 become 2, 5, 3 and then 2, 3, 5. The strict
            // comparison keeps equal distances in the order they were found.
            while (j >= 0 && _hits[j].distance > item.distance)
            {
                _hits[j + 1] = _hits[j];
                j--;
            }
            _hits[j + 1] = item;
        }
        return _hits.Count;
    }

    internal RaycastHit[] TakeHits()
    {
        var result = _hits.ToArray();
        _hits.Clear();
        return result;
    }

    internal int CopyHits(RaycastHit[] results)
    {
        // With room for 2 and 5 hits found, the 2 nearest are copied and the rest discarded. Slots
        // past the returned count keep their old contents.
        var count = Math.Min(results.Length, _hits.Count);
        _hits.CopyTo(0, results, 0, count);
        _hits.Clear();
        return count;
    }

    /// <summary>
    /// Needs a finite radius above zero; the negated test catches NaN as well. The reported
    /// distance is how far the sphere's centre travels, not the distance from the origin to the
    /// contact point.
    /// </summary>
    internal bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        hit = default;
        if (!CheckRay(origin, ref direction, maxDistance)) return false;
        if (!(radius > 0f) || !float.IsFinite(radius))
        {
            Log.Error($"A sphere cast needs a positive radius, not {radius}; it hits nothing.");
            return false;
        }
        BeginQuery(layerMask, triggers);
        var o = origin.ToJitter();
        var d = direction.ToJitter();
        if (!world.DynamicTree.SweepCastSphere(radius, in o, in d, maxDistance, _sweepPre, _sweepPost, out var proxy, out _, out var pointB, out var normal, out var lambda)) return false;
        if (proxy is not IColliderShape s) return false;
        hit = new RaycastHit
        {
            point = pointB.ToNumerics(),
            // The sweep's normal points into what it met; the hit's points back at the caster.
            normal = Vector3.Normalize(-normal.ToNumerics()),
            distance = lambda,
            collider = s.owner,
        };
        return true;
    }

    /// <summary>Fills the overlap list with the accepted colliders touching the sphere, in the order they joined the world.</summary>
    internal int OverlapSphere(Vector3 center, float radius, int layerMask, QueryTriggerInteraction triggers, bool firstOnly = false)
    {
        _overlaps.Clear();
        if (!PhysicsMath.IsFinite(center) || !float.IsFinite(radius))
        {
            Log.Error("A sphere overlap was given a centre or radius that is not a number; it finds nothing.");
            return 0;
        }
        if (radius < 0f) return 0;
        BeginQuery(layerMask, triggers);
        var c = center.ToJitter();
        // The box only gathers candidates; its corners reach beyond the sphere, so each shape
        // still gets an exact overlap test.
        var box = new JBoundingBox(c - new JVector(radius), c + new JVector(radius));
        _candidates.Clear();
        var sink = new CandidateSink(_candidates);
        world.DynamicTree.Query(ref sink, in box);
        // A radius of zero is allowed and becomes a tiny sphere, which makes the query a point
        // test.
        var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-5f));
        foreach (var proxy in _candidates)
        {
            if (!Accepts(proxy) || proxy is not RigidBodyShape shape || shape.RigidBody is not { } body) continue;
            var orientation = body.Orientation;
            // The test runs in a frame centred on the sphere, so only the body's offset and
            // orientation are needed.
            var relative = body.Position - c;
            if (!NarrowPhase.Overlap(in sphere, shape, in orientation, in relative)) continue;
            _overlaps.Add(((IColliderShape)proxy).owner);
            // Stops at the first match in tree order, which need not be the collider with the
            // lowest _physicsId.
            if (firstOnly) break;
        }
        _candidates.Clear();
        for (var i = 1; i < _overlaps.Count; i++)
        {
            var item = _overlaps[i];
            var j = i - 1;
            // Sorting by _physicsId makes the result independent of the order in which the tree
            // yields its candidates.
            while (j >= 0 && _overlaps[j]._physicsId > item._physicsId)
            {
                _overlaps[j + 1] = _overlaps[j];
                j--;
            }
            _overlaps[j + 1] = item;
        }
        return _overlaps.Count;
    }

    internal Collider[] TakeOverlaps()
    {
        var result = _overlaps.ToArray();
        _overlaps.Clear();
        return result;
    }

    /// <summary>
    /// Empties the list without building an array, so it stops holding references to the colliders.
    /// </summary>
    internal void ClearOverlaps() => _overlaps.Clear();

    internal int CopyOverlaps(Collider[] results)
    {
        // When the array is too short, the colliders with the highest _physicsId are the ones
        // dropped.
        var count = Math.Min(results.Length, _overlaps.Count);
        _overlaps.CopyTo(0, results, 0, count);
        _overlaps.Clear();
        return count;
    }
}

using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Vantaworks.Platform;

public sealed partial class PhysicsSystem
{
    /// <summary>Solid surfaces this close count as touching, so a body at rest does not flicker in and out of contact.</summary>
    private const float ContactOffset = 0.01f;

    private ContactPair[] _pairs = new ContactPair[64];
    private int _pairCount;
    private int _newPairsFrom;
    private readonly Dictionary<ulong, int> _pairIndex = new();
    private readonly Dictionary<(ulong, ulong), int> _ignoredBodyPairs = new();
    private List<ContactEvent> _pendingExits = new();
    private List<ContactEvent> _delivering = new();
    private readonly List<ContactEvent> _events = new();
    private readonly List<Collision> _collisionPool = new();
    private int _collisionsUsed;
    private readonly List<IDynamicTreeProxy> _candidates = new();
    private readonly List<(RigidBodyShape a, RigidBodyShape b)> _refused = new();

    private enum ContactKind : byte
    {
        Enter,
        Stay,
        Exit,
    }

    private enum Motion : byte
    {
        /// <summary>Static, resting kinematic, or not in the simulation.</summary>
        Still,
        Asleep,
        Awake,
    }

    private struct ContactPair
    {
        public Collider a;
        public Collider b;
        public ulong key;
        public bool trigger;
        public bool dead;
        public int firstStep;
        public int lastStep;
        public Vector3 point;
        public Vector3 normal;
        public float separation;
        public Vector3 relativeVelocity;
    }

    private struct ContactEvent
    {
        public Collider a;
        public Collider b;
        public Rigidbody? bodyA;
        public Rigidbody? bodyB;
        public ContactKind kind;
        public bool trigger;
        public Vector3 point;
        public Vector3 normal;
        public float separation;
        public Vector3 relativeVelocity;
    }

    private struct CandidateSink(List<IDynamicTreeProxy> list) : ISink<IDynamicTreeProxy>
    {
        public readonly void Add(in IDynamicTreeProxy item) => list.Add(item);
    }

    private sealed class NarrowFilter(PhysicsSystem system) : INarrowPhaseFilter
    {
        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            if (OwnerOf(shapeA) is not { } a || OwnerOf(shapeB) is not { } b) return true;
            if (a.triggerFlag || b.triggerFlag)
            {
                // Triggers never push; only real overlap counts (speculative contacts come earlier).
                if (penetration > 0f) system.Record(a, b, true, pointA, pointB, normal, penetration, shapeA.RigidBody, shapeB.RigidBody);
                system.Refuse(shapeA, shapeB);
                return false;
            }
            if (penetration > -ContactOffset) system.Record(a, b, false, pointA, pointB, normal, penetration, shapeA.RigidBody, shapeB.RigidBody);
            return true;
        }
    }

    private sealed class BroadFilter(PhysicsSystem system) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (OwnerOf(proxyA) is not { } a || OwnerOf(proxyB) is not { } b) return true;
            var refuse = !Layers.CanCollide(a.gameObject.layer, b.gameObject.layer) ||
                (system._ignoredBodyPairs.Count > 0 && a._boundBody is { _jointCount: > 0 } ra && b._boundBody is { _jointCount: > 0 } rb &&
                 system._ignoredBodyPairs.ContainsKey(BodyPair(ra._jbody!, rb._jbody!)));
            if (proxyA is not RigidBodyShape shapeA || proxyB is not RigidBodyShape shapeB) return !refuse;
            if (!refuse && (a.triggerFlag || b.triggerFlag) && !shapeA.RigidBody.EnableCcd && !shapeB.RigidBody.EnableCcd)
            {
                // A trigger needs overlap only: the plain test here, not the library's contact
                // solver, which takes tens of microseconds for shapes deep inside each other (a hit
                // sphere round a capsule). Fast bodies keep the library's swept test.
                system.TestTrigger(a, b, shapeA, shapeB);
                refuse = true;
            }
            if (refuse) system.Refuse(shapeA, shapeB);
            return !refuse;
        }
    }

    /// <summary>A pair with a trigger the library would test (a dynamic body, one side awake): touching when the shapes overlap.</summary>
    private void TestTrigger(Collider a, Collider b, RigidBodyShape shapeA, RigidBodyShape shapeB)
    {
        var bodyA = shapeA.RigidBody;
        var bodyB = shapeB.RigidBody;
        if (bodyA.MotionType != MotionType.Dynamic && bodyB.MotionType != MotionType.Dynamic) return;
        if (!bodyA.IsActive && !bodyB.IsActive) return;
        if (NarrowPhase.Overlap(shapeA, shapeB, bodyA.Orientation, bodyB.Orientation, bodyA.Position, bodyB.Position))
        {
            Record(a, b, true, JVector.Zero, JVector.Zero, JVector.Zero, 0f, bodyA, bodyB);
        }
    }

    /// <summary>The collider a shape stands for. Tested by exact type: the filters run for every pair, every step.</summary>
    private static Collider? OwnerOf(IDynamicTreeProxy proxy) => proxy switch
    {
        ColliderBoxShape s => s.owner,
        ColliderSphereShape s => s.owner,
        ColliderCapsuleShape s => s.owner,
        ColliderOffsetShape s => s.owner,
        _ => null,
    };

    /// <summary>
    /// A pair the filters turn away may still hold a contact from before (a layer or trigger switch,
    /// a new joint): such contacts are removed after the step, or they would keep pushing.
    /// </summary>
    private void Refuse(RigidBodyShape a, RigidBodyShape b)
    {
        if (a.RigidBody is { Contacts.Count: > 0 } && b.RigidBody is { Contacts.Count: > 0 }) _refused.Add((a, b));
    }

    private void RemoveRefusedContacts()
    {
        var refused = _refused;
        for (var i = 0; i < refused.Count; i++)
        {
            var (a, b) = refused[i];
            if (world.GetArbiter(Math.Min(a.ShapeId, b.ShapeId), Math.Max(a.ShapeId, b.ShapeId), out var arbiter)) world.Remove(arbiter);
        }
        refused.Clear();
    }

    private static Vector3 VelocityOf(Collider c, JRigidBody? body) => c is CharacterController cc
        ? cc.velocity
        : body is null || body.MotionType == MotionType.Static ? Vector3.Zero : body.Velocity.ToNumerics();

    /// <summary>Notes that two colliders touch in the step under way.</summary>
    private void Record(Collider a, Collider b, bool trigger, in JVector pointA, in JVector pointB, in JVector normal, float penetration, JRigidBody? bodyA, JRigidBody? bodyB)
    {
        Vector3 point = default, n = default, relative = default;
        if (!trigger)
        {
            point = ((pointA + pointB) * 0.5f).ToNumerics();
            n = normal.ToNumerics();
            relative = VelocityOf(b, bodyB) - VelocityOf(a, bodyA);
        }
        if (a._physicsId > b._physicsId)
        {
            (a, b) = (b, a);
            n = -n;
            relative = -relative;
        }
        var key = ((ulong)(uint)a._physicsId << 32) | (uint)b._physicsId;
        ref var slot = ref CollectionsMarshal.GetValueRefOrAddDefault(_pairIndex, key, out var exists);
        if (exists)
        {
            ref var p = ref _pairs[slot];
            if (p.lastStep == _stepIndex) return;
            if (p.trigger != trigger)
            {
                // A collider switched between trigger and solid: the old contact ends, a new one begins.
                _pendingExits.Add(MakeEvent(in p, ContactKind.Exit));
                p.trigger = trigger;
                p.firstStep = _stepIndex;
            }
            p.lastStep = _stepIndex;
            p.point = point;
            p.normal = n;
            p.separation = -penetration;
            p.relativeVelocity = relative;
            return;
        }
        if (_pairCount == _pairs.Length) Array.Resize(ref _pairs, _pairs.Length * 2);
        slot = _pairCount;
        a._pairKeys.Add(key);
        b._pairKeys.Add(key);
        _pairs[_pairCount++] = new ContactPair
        {
            a = a,
            b = b,
            key = key,
            trigger = trigger,
            firstStep = _stepIndex,
            lastStep = _stepIndex,
            point = point,
            normal = n,
            separation = -penetration,
            relativeVelocity = relative,
        };
    }

    /// <summary>
    /// The library tests only pairs with a moving dynamic body; triggers meeting kinematic bodies
    /// (animated rag-doll parts, hit boxes, capsule movers) are found here.
    /// </summary>
    private void FindKinematicTriggers()
    {
        var bodies = _bodies;
        // Most scenes have no kinematic bodies, and then no walk over all of them.
        var still = _kinematicCount > 0 || _controllers.Count > 0 ? StillLayers() : 0;
        for (var i = 0; _kinematicCount > 0 && i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (!rb.isKinematic) continue;
            var colliders = rb._colliders;
            for (var k = 0; k < colliders.Count; k++)
            {
                // Nothing it may meet stands still (a detector that meets only shots): no query.
                var c = colliders[k];
                if ((Layers.GetCollisionMask(c.gameObject.layer) & still) != 0) FindTriggersOf(c, rb._jbody!);
            }
        }
        var controllers = _controllers;
        for (var i = 0; i < controllers.Count; i++)
        {
            var cc = controllers[i];
            if (cc._ownBody is { } jb && (Layers.GetCollisionMask(cc.gameObject.layer) & still) != 0) FindTriggersOf(cc, jb);
        }
    }

    /// <summary>The layers of colliders in the world that the library does not move (static, kinematic, capsule movers).</summary>
    private int StillLayers()
    {
        var mask = 0;
        var colliders = _colliders;
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!c._inWorld || c._boundBody is { isKinematic: false }) continue;
            mask |= 1 << (c.gameObject.layer & 31);
        }
        return mask;
    }

    private void FindTriggersOf(Collider c, JRigidBody body)
    {
        if (c._shape is not { } shape) return;
        var box = shape.WorldBoundingBox;
        _candidates.Clear();
        var sink = new CandidateSink(_candidates);
        world.DynamicTree.Query(ref sink, in box);
        var candidates = _candidates;
        for (var i = 0; i < candidates.Count; i++)
        {
            if (candidates[i] is not IColliderShape s || candidates[i] is not RigidBodyShape otherShape) continue;
            var other = s.owner;
            if (ReferenceEquals(other, c) || (!c.triggerFlag && !other.triggerFlag)) continue;
            var otherBody = otherShape.RigidBody;
            if (otherBody is null || ReferenceEquals(otherBody, body)) continue;
            // Dynamic partners are the library's; two kinematic ones are tested once, from the lower id.
            var motion = otherBody.MotionType;
            if (motion == MotionType.Dynamic || (motion == MotionType.Kinematic && other._physicsId < c._physicsId)) continue;
            if (!Layers.CanCollide(c.gameObject.layer, other.gameObject.layer)) continue;
            var ra = body.Orientation;
            var rb = otherBody.Orientation;
            var pa = body.Position;
            var pb = otherBody.Position;
            // A trigger needs overlap only, not contact points: the plain test, far cheaper than the
            // contact solver when centres coincide (many triggers stacked at one spot).
            if (NarrowPhase.Overlap(shape, otherShape, ra, rb, pa, pb))
            {
                Record(c, other, true, JVector.Zero, JVector.Zero, JVector.Zero, 0f, body, otherBody);
            }
        }
        candidates.Clear();
    }

    /// <summary>A collider leaves the world or changes body: its open contacts end with an exit.</summary>
    private void EndContacts(Collider c)
    {
        var keys = c._pairKeys;
        for (var i = keys.Count - 1; i >= 0; i--)
        {
            if (!_pairIndex.Remove(keys[i], out var slot)) continue;
            ref var p = ref _pairs[slot];
            _pendingExits.Add(MakeEvent(in p, ContactKind.Exit));
            p.dead = true;
            DropKey(ReferenceEquals(p.a, c) ? p.b : p.a, p.key);
        }
        keys.Clear();
    }

    /// <summary>Takes an ended pair off one of its colliders.</summary>
    private static void DropKey(Collider c, ulong key)
    {
        var keys = c._pairKeys;
        var i = keys.LastIndexOf(key);
        if (i < 0) return;
        keys[i] = keys[^1];
        keys.RemoveAt(keys.Count - 1);
    }

    private void MarkStaticMoved(Collider c)
    {
        var next = _stepIndex + 1;
        if (c._movedStep == next) return;
        c._movedStep = next;
        _movedStatics.Add(c);
    }

    private static ContactEvent MakeEvent(in ContactPair p, ContactKind kind) => new()
    {
        a = p.a,
        b = p.b,
        bodyA = p.a._boundBody,
        bodyB = p.b._boundBody,
        kind = kind,
        trigger = p.trigger,
        point = p.point,
        normal = p.normal,
        separation = p.separation,
        relativeVelocity = p.relativeVelocity,
    };

    /// <summary>A static collider appeared or moved: sleeping bodies around it wake to notice.</summary>
    private void WakeAround(Collider c)
    {
        if (c._shape is not { } shape || !AnyAsleep()) return;
        var box = shape.WorldBoundingBox;
        _candidates.Clear();
        var sink = new CandidateSink(_candidates);
        world.DynamicTree.Query(ref sink, in box);
        foreach (var proxy in _candidates)
        {
            if (proxy is RigidBodyShape { RigidBody: { MotionType: MotionType.Dynamic, IsActive: false } body }) body.SetActivationState(true);
        }
        _candidates.Clear();
    }

    /// <summary>
    /// Whether any body that can move is asleep: static bodies never count as awake, so when every
    /// body and capsule mover is, there is nobody to wake (and no query over a crowded tree).
    /// </summary>
    private bool AnyAsleep() => world.RigidBodies.Active.Length < _bodies.Count + _controllers.Count;

    /// <summary>Bodies resting against a static collider that moved away wake, so their contact can end.</summary>
    private void WakeMovedPairs()
    {
        var moved = _movedStatics;
        for (var m = 0; m < moved.Count; m++)
        {
            var c = moved[m];
            var keys = c._pairKeys;
            for (var i = 0; i < keys.Count; i++)
            {
                if (!_pairIndex.TryGetValue(keys[i], out var slot)) continue;
                ref var p = ref _pairs[slot];
                Wake(ReferenceEquals(p.a, c) ? p.b : p.a);
            }
        }
        moved.Clear();

        static void Wake(Collider c)
        {
            if (c.physicsBody is { MotionType: MotionType.Dynamic, IsActive: false } body) body.SetActivationState(true);
        }
    }

    /// <summary>Marks the bodies the simulation moves this step, so that sleeping contacts are told apart without asking the library for each.</summary>
    private void MarkAwake()
    {
        var step = _stepIndex;
        var active = world.RigidBodies.Active;
        for (var i = 0; i < active.Length; i++)
        {
            switch (active[i].Tag)
            {
                case Rigidbody rb: rb._awakeStep = step; break;
                case Collider c: c._awakeStep = step; break;
            }
        }
    }

    /// <summary>How a collider's body moves this step; <see cref="MarkAwake"/> has run.</summary>
    private Motion MotionOf(Collider c)
    {
        // A body of its own is static, or a capsule mover's kinematic one.
        if (c._ownBody is not null) return c._awakeStep == _stepIndex && c is CharacterController ? Motion.Awake : Motion.Still;
        if (c._boundBody is not { _jbody: not null } rb) return Motion.Still;
        if (rb._awakeStep == _stepIndex) return Motion.Awake;
        return rb.isKinematic ? Motion.Still : Motion.Asleep;
    }

    /// <summary>Turns this step's touching pairs into enter, stay and exit calls, and makes them.</summary>
    private void DeliverContacts()
    {
        SortNewPairs();
        MarkAwake();
        var events = _events;
        events.Clear();
        var write = 0;
        for (var i = 0; i < _pairCount; i++)
        {
            ref var p = ref _pairs[i];
            if (p.dead) continue;
            if (p.lastStep == _stepIndex)
            {
                events.Add(MakeEvent(in p, p.firstStep == _stepIndex ? ContactKind.Enter : ContactKind.Stay));
            }
            else if (MotionOf(p.a) is var ma && MotionOf(p.b) is var mb && !((ma == Motion.Asleep || mb == Motion.Asleep) && ma != Motion.Awake && mb != Motion.Awake))
            {
                // Not seen, and not merely asleep: the contact is over.
                events.Add(MakeEvent(in p, ContactKind.Exit));
                _pairIndex.Remove(p.key);
                DropKey(p.a, p.key);
                DropKey(p.b, p.key);
                continue;
            }
            if (write != i)
            {
                _pairs[write] = p;
                _pairIndex[p.key] = write;
            }
            write++;
        }
        Array.Clear(_pairs, write, _pairCount - write);
        _pairCount = write;
        _newPairsFrom = write;

        _collisionsUsed = 0;
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        // Exits of colliders that left since the last step come first, then this step's contacts in
        // pair order; contacts ended by those calls are told at once.
        DeliverPending();
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            Deliver(ref e);
        }
        events.Clear();
        for (var round = 0; round < 8 && _pendingExits.Count > 0; round++) DeliverPending();
        deliverTicks += System.Diagnostics.Stopwatch.GetTimestamp() - started;
    }

    private void DeliverPending()
    {
        if (_pendingExits.Count == 0) return;
        (_delivering, _pendingExits) = (_pendingExits, _delivering);
        for (var i = 0; i < _delivering.Count; i++)
        {
            var e = _delivering[i];
            Deliver(ref e);
        }
        _delivering.Clear();
    }

    /// <summary>Pairs found this step are ordered by their colliders, so calls come in the same order every run.</summary>
    private void SortNewPairs()
    {
        for (var i = _newPairsFrom + 1; i < _pairCount; i++)
        {
            var item = _pairs[i];
            var j = i - 1;
            while (j >= _newPairsFrom && _pairs[j].key > item.key)
            {
                _pairs[j + 1] = _pairs[j];
                j--;
            }
            _pairs[j + 1] = item;
        }
        for (var i = _newPairsFrom; i < _pairCount; i++)
        {
            if (!_pairs[i].dead) _pairIndex[_pairs[i].key] = i;
        }
    }

    private void Deliver(ref ContactEvent e)
    {
        var method = (e.trigger, e.kind) switch
        {
            (true, ContactKind.Enter) => LifecycleMethods.OnTriggerEnter,
            (true, ContactKind.Stay) => LifecycleMethods.OnTriggerStay,
            (true, _) => LifecycleMethods.OnTriggerExit,
            (false, ContactKind.Enter) => LifecycleMethods.OnCollisionEnter,
            (false, ContactKind.Stay) => LifecycleMethods.OnCollisionStay,
            _ => LifecycleMethods.OnCollisionExit,
        };
        if ((Listeners(e.a, e.bodyA) & method) != 0) DeliverSide(ref e, method, true);
        if ((Listeners(e.b, e.bodyB) & method) != 0) DeliverSide(ref e, method, false);
    }

    /// <summary>
    /// The contact calls overridden by any behaviour on a collider's side, found once per step: a
    /// floor under two hundred bodies is looked at once, and sides nobody listens to cost nothing.
    /// </summary>
    private LifecycleMethods Listeners(Collider c, Rigidbody? body)
    {
        if (c._listenStep == _stepIndex) return c._listenMethods;
        var go = c.gameObject;
        var methods = MethodsOn(go);
        if (body is not null && !ReferenceEquals(body.gameObject, go)) methods |= MethodsOn(body.gameObject);
        c._listenStep = _stepIndex;
        c._listenMethods = methods;
        return methods;

        static LifecycleMethods MethodsOn(GameObject go)
        {
            var result = LifecycleMethods.None;
            var components = go._components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Behaviour b) result |= b.methods;
            }
            return result;
        }
    }

    /// <summary>Calls the behaviours on one side: on the collider's object, then on its body's object.</summary>
    private void DeliverSide(ref ContactEvent e, LifecycleMethods method, bool sideA)
    {
        var self = sideA ? e.a : e.b;
        var body = sideA ? e.bodyA : e.bodyB;
        Collision? collision = null;
        var go = self.gameObject;
        DeliverTo(go, method, ref e, sideA, ref collision);
        if (body is not null && !ReferenceEquals(body.gameObject, go)) DeliverTo(body.gameObject, method, ref e, sideA, ref collision);
    }

    private void DeliverTo(GameObject go, LifecycleMethods method, ref ContactEvent e, bool sideA, ref Collision? collision)
    {
        var other = sideA ? e.b : e.a;
        var components = go._components;
        for (var i = 0; i < components.Count; i++)
        {
            // Only live, enabled behaviours that override the call hear it: a side switched off or destroyed is skipped.
            if (components[i] is not Behaviour b || b._destroyed || !b._enableCalled || (b.methods & method) == 0) continue;
            try
            {
                switch (method)
                {
                    case LifecycleMethods.OnTriggerEnter: b.OnTriggerEnter(other); break;
                    case LifecycleMethods.OnTriggerStay: b.OnTriggerStay(other); break;
                    case LifecycleMethods.OnTriggerExit: b.OnTriggerExit(other); break;
                    case LifecycleMethods.OnCollisionEnter: b.OnCollisionEnter(collision ??= MakeCollision(ref e, sideA)); break;
                    case LifecycleMethods.OnCollisionStay: b.OnCollisionStay(collision ??= MakeCollision(ref e, sideA)); break;
                    default: b.OnCollisionExit(collision ??= MakeCollision(ref e, sideA)); break;
                }
            }
            catch (Exception ex)
            {
                Engine.Report(b, method, ex);
            }
        }
    }

    private Collision MakeCollision(ref ContactEvent e, bool sideA)
    {
        if (_collisionsUsed == _collisionPool.Count) _collisionPool.Add(new Collision());
        var col = _collisionPool[_collisionsUsed++];
        var self = sideA ? e.a : e.b;
        var other = sideA ? e.b : e.a;
        // Stored normals point from a to b; each side sees the normal pointing at itself.
        var towardSelf = sideA ? -e.normal : e.normal;
        col.Reset(other, sideA ? e.bodyB : e.bodyA, sideA ? e.relativeVelocity : -e.relativeVelocity);
        if (e.kind == ContactKind.Exit) return col;

        if (self._shape is { } selfShape && other._shape is { } otherShape && self.physicsBody is { } selfBody &&
            world.GetArbiter(Math.Min(selfShape.ShapeId, otherShape.ShapeId), Math.Max(selfShape.ShapeId, otherShape.ShapeId), out var arbiter))
        {
            ref var data = ref arbiter.Handle.Data;
            var flip = ReferenceEquals(arbiter.Body1, selfBody);
            var p1 = arbiter.Body1.Position;
            var p2 = arbiter.Body2.Position;
            var total = 0f;
            AddPoint(col, in data.Contact0, data.UsageMask & ContactData.MaskContact0, p1, p2, flip, self, other, ref total);
            AddPoint(col, in data.Contact1, data.UsageMask & ContactData.MaskContact1, p1, p2, flip, self, other, ref total);
            AddPoint(col, in data.Contact2, data.UsageMask & ContactData.MaskContact2, p1, p2, flip, self, other, ref total);
            AddPoint(col, in data.Contact3, data.UsageMask & ContactData.MaskContact3, p1, p2, flip, self, other, ref total);
            if (col.contactCount > 0)
            {
                col.SetImpulse(col.GetContact(0).normal * total);
                return col;
            }
        }
        col.AddContact(new ContactPoint(e.point, towardSelf, e.separation, 0f, self, other));
        return col;
    }

    private static void AddPoint(Collision col, in ContactData.Contact c, uint used, JVector body1, JVector body2, bool selfIsBody1, Collider self, Collider other, ref float total)
    {
        if (used == 0) return;
        var n = c.Normal.ToNumerics();
        var p1 = (body1 + c.RelativePosition1).ToNumerics();
        var p2 = (body2 + c.RelativePosition2).ToNumerics();
        // The library's normal pushes its second body away from the first.
        var towardSelf = selfIsBody1 ? -n : n;
        total += c.Impulse;
        col.AddContact(new ContactPoint((p1 + p2) * 0.5f, towardSelf, Vector3.Dot(p2 - p1, n), c.Impulse, self, other));
    }

    private void ClearContacts()
    {
        for (var i = 0; i < _pairCount; i++)
        {
            _pairs[i].a?._pairKeys.Clear();
            _pairs[i].b?._pairKeys.Clear();
        }
        Array.Clear(_pairs);
        _pairCount = 0;
        _newPairsFrom = 0;
        _pairIndex.Clear();
        _ignoredBodyPairs.Clear();
        _pendingExits.Clear();
        _delivering.Clear();
        _events.Clear();
        _collisionPool.Clear();
        _collisionsUsed = 0;
        _candidates.Clear();
        _refused.Clear();
    }
}

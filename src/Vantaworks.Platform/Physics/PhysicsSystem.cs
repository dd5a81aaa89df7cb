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
    // Bodies let go of, parked without shapes for the next object that joins.
    private readonly Stack<JRigidBody> _spareBodies = new();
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
    // Static colliders moved since the last step: the bodies in their pairs wake.
    private readonly List<Collider> _movedStatics = new();
    // The simulation matched the scene when the transforms' change count was this: while it stays, nothing moved.
    private bool _matched;
    private int _matchedChanges;
    private int _parentsSeen = -1;
    // Layers of the bodies queries have left unplaced since the last full sync.
    private int _unplacedLayers;
    private int _matchedSwitches = -1;

    private PhysicsSystem()
    {
        // Gravity is applied here, before each step, so that a body falls from its very first step.
        world = new World
        {
            Gravity = JVector.Zero,
        };
        // The library finds new pairs in a hash set seeded afresh in every process (HashCode), and the
        // regular solver works through contacts in the order they were found, so the same seed played
        // out differently from one process to the next. This mode sorts them by island and id each step.
        world.SolveMode = SolveMode.Deterministic;
        // Two static shapes never meet, yet a static body is awake while its shape goes in, and the
        // tree would keep a pair with every static shape it overlaps (all n² of triggers stacked at
        // one spot), walked each step: such pairs are never made.
        var makesPair = world.DynamicTree.Filter;
        world.DynamicTree.Filter = (a, b) => makesPair(a, b) && !(IsStatic(a) && IsStatic(b));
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

    public int order => SystemOrder.Physics;

    /// <summary>Bodies in the simulation.</summary>
    public int bodyCount => _bodies.Count;

    /// <summary>Live colliders, switched on or not.</summary>
    public int colliderCount => _colliders.Count;

    /// <summary>Pairs of colliders touching after the last step.</summary>
    public int contactCount => _pairCount;

    /// <summary>Physics steps taken since the world was made.</summary>
    public int stepCount => _stepIndex;

    // Time spent in steps, in stopwatch ticks: the benches read it.
    internal long stepTicks;
    // Of which in the behaviours' contact calls (the game's own work).
    internal long deliverTicks;

    public void OnFixedStep(float step)
    {
        if (!(step > 0f)) return;
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        SyncTransforms();
        ConnectJoints();
        _stepIndex++;
        PrepareBodies(step);
        FindKinematicTriggers();
        world.Step(step, false);
        RemoveRefusedContacts();
        WriteBack();
        DeliverContacts();
        TraceStep();
        stepTicks += System.Diagnostics.Stopwatch.GetTimestamp() - started;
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
            rb._heldBy.Clear();
            rb._nonFinite = false;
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
        _movedStatics.Clear();
        ClearContacts();
        _spareBodies.Clear();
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
        c._nonFinite = false;
        c._pairKeys.Clear();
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

    private static bool IsStatic(Jitter2.Collision.IDynamicTreeProxy proxy) => proxy is RigidBodyShape { RigidBody.MotionType: MotionType.Static };

    private static (ulong, ulong) BodyPair(JRigidBody a, JRigidBody b) =>
        a.RigidBodyId < b.RigidBodyId ? (a.RigidBodyId, b.RigidBodyId) : (b.RigidBodyId, a.RigidBodyId);

    private readonly record struct ShapeBuild(Collider collider, RigidBodyShape core, Vector3 localCenter, Quaternion localRotation);
}

using System.Diagnostics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

using static Parrivo.Bench.Physics.RawWorld;

namespace Parrivo.Bench.Core;

/// <summary>
/// The real game without a window: Level01 played by its bot. A whole level is played first, so
/// that compilation and the first copies of templates are behind us; then the level restarts and
/// steady frames are timed (restarting again whenever a round ends, see <see cref="LevelLoop"/>)
/// against a bare Jitter2 world copied body for body from the level's, stepped as many times in the
/// same run, in interleaved chunks so that a busy machine slows both alike. The scaling run adds
/// bodies made from the game's own cannon ball template.
/// </summary>
public static class LevelFrameBench
{
    private const float Dt = 1f / 60f;
    private const int LevelFrames = 3000;
    // Fewer with the extra bodies: 800 of them cost the library tens of milliseconds a step. The level
    // alone runs as long as the level bench: 600 of its frames are a tenth of a second, too short to
    // average out a shared machine.
    private const int ScalingFrames = 600;
    // Short chunks: the copy drifts from the level between syncs.
    private const int Chunk = 10;
    private const int MaxWarmupFrames = 6000;
    private const int MaxWarmupPasses = 6;

    public readonly record struct Result(double frameMicros, double physicsMicros, double libraryMicros, double callMicros, double rawMicros, double bytesPerFrame, double steadyBytesPerFrame, int steadyFrames, int restarts, int warmupPasses, int bodies, int awake, int rawAwake, int steps, int errors);

    public static void Run(string[] args)
    {
        if (args.Contains("--alloc"))
        {
            Sample();
            return;
        }
        var r = Measure(0, LevelFrames);
        Console.WriteLine($"Level01 steady: {r.bodies} bodies ({r.awake} awake on average, raw {r.rawAwake}), {r.steps} steps in {LevelFrames} frames, errors {r.errors}");
        Console.WriteLine($"  physics {r.physicsMicros:F1} µs/frame ({r.libraryMicros:F1} µs in the library's step, {r.callMicros:F1} µs in the behaviours' contact calls), " +
            $"ratio to raw {r.physicsMicros / r.rawMicros:F2}, without the contact calls {(r.physicsMicros - r.callMicros) / r.rawMicros:F2}");
        Console.WriteLine($"  warm-up: a first level, then {r.warmupPasses} run(s) of {LevelFrames} frames until one made no new copy of a template");
        Console.WriteLine($"  {r.bytesPerFrame:F0} B/frame over all {LevelFrames} frames, {r.restarts} level restarts (scene loads) among them; steady play: {r.steadyFrames} frames");
        Console.WriteLine($"ratio {r.frameMicros / r.rawMicros:F2} (frame {r.frameMicros:F1} µs, raw {r.rawMicros:F1} µs), {r.steadyBytesPerFrame:F0} B/frame");
    }

    /// <summary>What the steady frames allocate, by type, over many frames.</summary>
    private static void Sample()
    {
        StartGame();
        using var sampler = new AllocationSampler();
        SceneManager.LoadScene("Level01");
        WarmUp();
        using var level = new LevelLoop();
        level.WarmUp();
        var bytes = 0L;
        var steadyFrames = 0;
        for (var i = 0; i < 30000; i++)
        {
            level.BeforeFrame();
            var before = GC.GetAllocatedBytesForCurrentThread();
            if (level.steady) sampler.Start();
            Engine.Frame(Dt);
            // Read before the sampler files its span: its list is the bench's, not the frame's.
            var after = GC.GetAllocatedBytesForCurrentThread();
            sampler.Stop();
            if (!level.steady) continue;
            bytes += after - before;
            steadyFrames++;
        }
        Console.WriteLine($"{bytes / (double)Math.Max(1, steadyFrames):F0} B/frame over {steadyFrames} steady frames of 30,000 ({level.restarts} level restarts left out); samples by type:");
        sampler.Print();
        ContentDatabase.Unload();
        Autoplay.enabled = false;
        Engine.Reset();
    }

    public static void RunScaling()
    {
        foreach (var n in new[] { 0, 100, 200, 400, 800 })
        {
            var r = Measure(n, n == 0 ? LevelFrames : ScalingFrames);
            Console.WriteLine($"bodies {n}: ratio {r.frameMicros / r.rawMicros:F2} (frame {r.frameMicros:F1} µs, raw {r.rawMicros:F1} µs)" +
                $"; physics {r.physicsMicros:F1} µs (library {r.libraryMicros:F1} µs, contact calls {r.callMicros:F1} µs), ratio {r.physicsMicros / r.rawMicros:F2}, without the calls {(r.physicsMicros - r.callMicros) / r.rawMicros:F2}; {r.bodies} bodies, {r.awake} awake (raw {r.rawAwake}), {r.bytesPerFrame:F0} B/frame, errors {r.errors}");
        }
    }

    /// <summary>A quiet engine with the shipped content and the bot on, seeded the same every run.</summary>
    private static void StartGame()
    {
        Log.SetSinks();
        Engine.Reset();
        KeyValueStore.Use(new MemoryKeyValueBackend());
        Random.InitState(7);
        Autoplay.enabled = true;
        ContentDatabase.Load(Path.Combine(AppContext.BaseDirectory, "content"));
        _ = typeof(Vantaworks.GameManager);
    }

    public static Result Measure(int extraBodies, int frames)
    {
        StartGame();
        try
        {
            SceneManager.LoadScene("Level01");
            WarmUp();
            var level = new LevelLoop();
            level.WarmUp();
            if (extraBodies > 0) AddBodies(extraBodies);
            // Settle what was just added before the clocks start.
            for (var i = 0; i < 120; i++) Engine.Frame(Dt);

            var system = PhysicsSystem.current!;
            using var copy = new RawCopy();
            var raw = copy.world;
            var clock = new StepClock(system);
            var library = 0L;
            var libraryStart = 0L;
            World.WorldStep pre = _ => libraryStart = Stopwatch.GetTimestamp();
            World.WorldStep post = _ => library += Stopwatch.GetTimestamp() - libraryStart;
            system.world.PreStep += pre;
            system.world.PostStep += post;
            var rawTicks = 0L;
            var frameTicks = 0L;
            var bytes = 0L;
            var steps = 0;
            var awake = 0L;
            var ourAwake = 0L;
            // Steady bytes: every frame but a level restart's (the scene load, and the next frame, where the new scene starts).
            var steadyBytes = 0L;
            var steadyFrames = 0;
            var restarts = 0;
            for (var chunk = 0; chunk < frames / Chunk; chunk++)
            {
                copy.Sync(system.world);
                var stepsBefore = system.stepCount;
                var start = Stopwatch.GetTimestamp();
                for (var i = 0; i < Chunk; i++)
                {
                    level.BeforeFrame();
                    var before = GC.GetAllocatedBytesForCurrentThread();
                    Engine.Frame(Dt);
                    var frameBytes = GC.GetAllocatedBytesForCurrentThread() - before;
                    bytes += frameBytes;
                    if (level.steady)
                    {
                        steadyBytes += frameBytes;
                        steadyFrames++;
                    }
                }
                frameTicks += Stopwatch.GetTimestamp() - start;
                var taken = system.stepCount - stepsBefore;
                steps += taken;

                start = Stopwatch.GetTimestamp();
                for (var i = 0; i < taken; i++)
                {
                    AddGravity(raw, Time.fixedDeltaTime);
                    raw.Step(Time.fixedDeltaTime, false);
                }
                rawTicks += Stopwatch.GetTimestamp() - start;
                awake += AwakeBodies(raw);
                ourAwake += AwakeBodies(system.world);
            }
            restarts = level.restarts;
            var passes = level.warmupPasses;
            level.Dispose();
            system.world.PreStep -= pre;
            system.world.PostStep -= post;
            return new Result(Micros(frameTicks) / frames, Micros(clock.ticks) / frames, Micros(library) / frames, Micros(clock.callTicks) / frames, Micros(rawTicks) / frames, bytes / (double)frames, steadyFrames == 0 ? 0 : steadyBytes / (double)steadyFrames, steadyFrames, restarts, passes,
                copy.count, (int)(ourAwake / (frames / Chunk)), (int)(awake / (frames / Chunk)), steps, Log.errorCount);
        }
        finally
        {
            ContentDatabase.Unload();
            Autoplay.enabled = false;
            Engine.Reset();
        }
    }

    /// <summary>
    /// Keeps the run in Level01: once a round is won or lost the level restarts, as its Retry button
    /// does, so the timed frames are the arena's play rather than end panels and other scenes. The
    /// frame of a restart and the one after it (the new scene's starts) are not steady play.
    /// </summary>
    private sealed class LevelLoop : IDisposable
    {
        private readonly Vantaworks.GameManager.OnWinDelegate _won;
        private readonly Vantaworks.GameManager.OnLoseDelegate _lost;
        private readonly Action<Scene> _loaded;
        private Vantaworks.GameManager? _manager;
        private bool _over;
        private int _sinceLoad = int.MaxValue;

        public LevelLoop()
        {
            _won = () => _over = true;
            _lost = () => _over = true;
            _loaded = _ => _sinceLoad = 0;
            SceneManager.sceneLoaded += _loaded;
        }

        public int restarts { get; private set; }

        /// <summary>True after a frame of play: neither a scene load nor the frame right after one.</summary>
        public bool steady => _sinceLoad > 1;

        /// <summary>
        /// A restarted level played as long as the timed run will be, then restarted once more: the
        /// pools have made the copies such a run needs, which it then only reuses.
        /// </summary>
        public void WarmUp()
        {
            // Until a whole run's worth of play makes no new copy (rare power-ups may need a few runs).
            for (var pass = 1; pass <= MaxWarmupPasses; pass++)
            {
                var made = TemplatePool.copiesMade;
                Restart();
                for (var i = 0; i < LevelFrames; i++)
                {
                    BeforeFrame();
                    Engine.Frame(Dt);
                }
                warmupPasses = pass;
                if (TemplatePool.copiesMade == made) break;
            }
            Restart();
            restarts = 0;
        }

        public int warmupPasses { get; private set; }

        public void Restart()
        {
            SceneManager.LoadScene("Level01");
            Engine.Frame(Dt);
            // The callers settle the new scene before they measure.
            _sinceLoad = int.MaxValue;
            _over = false;
        }

        public void BeforeFrame()
        {
            if (_sinceLoad < int.MaxValue) _sinceLoad++;
            var gm = Vantaworks.GameManager.instance;
            if (gm.IsAlive() && !ReferenceEquals(gm, _manager))
            {
                Unsubscribe();
                _manager = gm;
                gm.OnWin += _won;
                gm.OnLose += _lost;
                _over = false;
            }
            if (!_over) return;
            _over = false;
            restarts++;
            // The frame that loads is the restart's, not play.
            _sinceLoad = 0;
            SceneManager.LoadScene("Level01");
        }

        private void Unsubscribe()
        {
            if (!_manager.IsAlive()) return;
            _manager.OnWin -= _won;
            _manager.OnLose -= _lost;
        }

        public void Dispose()
        {
            Unsubscribe();
            SceneManager.sceneLoaded -= _loaded;
        }
    }

    /// <summary>Plays until the first level is won or lost, and a little past it: every path of a level has run once.</summary>
    private static void WarmUp()
    {
        var over = false;
        var subscribed = false;
        for (var i = 0; i < MaxWarmupFrames; i++)
        {
            if (!subscribed && Vantaworks.GameManager.instance is { } gm && gm.IsAlive())
            {
                gm.OnWin += () => over = true;
                gm.OnLose += () => over = true;
                subscribed = true;
            }
            Engine.Frame(Dt);
            if (over) break;
        }
        // Into the next round and its first cannons.
        for (var i = 0; i < 600; i++) Engine.Frame(Dt);
    }

    /// <summary>Cannon balls from the game's template, in a grid over the arena, kept for good (no lifetime, no push).</summary>
    private static void AddBodies(int count)
    {
        var template = ContentDatabase.current!.GetTemplate("CannonBall")!;
        var side = (int)MathF.Ceiling(MathF.Sqrt(count));
        for (var i = 0; i < count; i++)
        {
            var x = (i % side - side / 2f) * 0.9f;
            var z = (i / side % side - side / 2f) * 0.9f;
            var copy = EngineObject.Instantiate(template, new Vector3(x, 1f + i / (side * side) * 0.8f, z), Quaternion.Identity);
            // They stay through the level's restarts, and hurt nobody: only their weight in the world counts.
            EngineObject.DontDestroyOnLoad(copy);
            foreach (var t in copy.GetComponentsInChildren<Transform>(true)) t.gameObject.tag = "Untagged";
            foreach (var b in copy.GetComponents<Behaviour>())
            {
                if (b is Parrivo.Behaviour_PRV_Lifetime or Parrivo.Behaviour_PRV_ProjectileMovement or Parrivo.Behaviour_PRV_FallOffRemover) b.enabled = false;
            }
        }
    }

    /// <summary>
    /// A bare world holding the same bodies with the same shapes and settings, kept in step with the
    /// level's: before each chunk (untimed) bodies that came are copied, bodies that went are removed,
    /// and every copy takes its original's pose, velocities and sleep state. Both then simulate the same
    /// situation, however the game moved its bodies in between. Triggers let nothing touch them.
    /// </summary>
    private sealed class RawCopy : IDisposable
    {
        public readonly World world = new() { Gravity = JVector.Zero, NarrowPhaseFilter = new RawTriggerFilter(), BroadPhaseFilter = new RawLayerFilter() };
        private readonly Dictionary<JRigidBody, JRigidBody> _copies = new();
        private readonly HashSet<JRigidBody> _seen = new();
        private readonly List<JRigidBody> _gone = new();

        public int count => _copies.Count;

        public void Sync(World source)
        {
            world.AllowDeactivation = source.AllowDeactivation;
            world.SolverIterations = source.SolverIterations;
            world.SubstepCount = source.SubstepCount;
            _seen.Clear();
            foreach (var body in source.RigidBodies)
            {
                if (body.Shapes.Count == 0) continue;
                _seen.Add(body);
                if (!_copies.TryGetValue(body, out var copy) || copy.MotionType != body.MotionType || copy.Shapes.Count != body.Shapes.Count)
                {
                    if (copy is not null) world.Remove(copy);
                    copy = world.CreateRigidBody();
                    foreach (var shape in body.Shapes) copy.AddShape(CopyShape(shape), MassInertiaUpdateMode.Preserve);
                    copy.MotionType = body.MotionType;
                    copy.AffectedByGravity = false;
                    copy.Friction = body.Friction;
                    copy.Restitution = body.Restitution;
                    _copies[body] = copy;
                    if (body.MotionType == MotionType.Dynamic)
                    {
                        copy.SetMassInertia(body.Mass);
                        copy.Damping = body.Damping;
                        copy.AllowedMotion = body.AllowedMotion;
                        copy.EnableCcd = body.EnableCcd;
                    }
                }
                if (copy.Position != body.Position) copy.Position = body.Position;
                if (copy.Orientation != body.Orientation) copy.Orientation = body.Orientation;
                if (body.MotionType != MotionType.Static)
                {
                    copy.Velocity = body.Velocity;
                    copy.AngularVelocity = body.AngularVelocity;
                }
                if (copy.IsActive != body.IsActive) copy.SetActivationState(body.IsActive);
            }
            _gone.Clear();
            foreach (var (original, copy) in _copies)
            {
                if (_seen.Contains(original)) continue;
                world.Remove(copy);
                _gone.Add(original);
            }
            foreach (var g in _gone) _copies.Remove(g);
        }

        public void Dispose() => world.Dispose();
    }

    /// <summary>A shape of the same kind and size that carries its collider's layer and trigger flag, for the copy's filters.</summary>
    private static RigidBodyShape CopyShape(RigidBodyShape shape)
    {
        var owner = (shape as IColliderShape)?.owner;
        var tag = new RawTag(owner?.gameObject.layer ?? 0, owner?.triggerFlag ?? false);
        return CopyShape(shape, tag);
    }

    private static RigidBodyShape CopyShape(RigidBodyShape shape, RawTag tag) => shape switch
    {
        TransformedShape t => new RawTransformed(tag, CopyShape(t.OriginalShape, tag), t.Translation, t.Transformation),
        BoxShape b => new RawBox(tag, b.Size),
        SphereShape s => new RawSphere(tag, s.Radius),
        CapsuleShape c => new RawCapsule(tag, c.Radius, c.Length),
        _ => throw new InvalidOperationException($"No copy for {shape.GetType().Name}."),
    };

    private readonly record struct RawTag(int layer, bool trigger);

    private interface IRawShape
    {
        RawTag tag { get; }
    }

    private sealed class RawBox(RawTag tag, JVector size) : BoxShape(size), IRawShape
    {
        public RawTag tag { get; } = tag;
    }

    private sealed class RawSphere(RawTag tag, float radius) : SphereShape(radius), IRawShape
    {
        public RawTag tag { get; } = tag;
    }

    private sealed class RawCapsule(RawTag tag, float radius, float length) : CapsuleShape(radius, length), IRawShape
    {
        public RawTag tag { get; } = tag;
    }

    private sealed class RawTransformed(RawTag tag, RigidBodyShape shape, JVector translation, JMatrix rotation) : TransformedShape(shape, translation, rotation), IRawShape
    {
        public RawTag tag { get; } = tag;
    }

    /// <summary>Triggers let nothing touch them.</summary>
    private sealed class RawTriggerFilter : INarrowPhaseFilter
    {
        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration) =>
            !(shapeA is IRawShape { tag.trigger: true } || shapeB is IRawShape { tag.trigger: true });
    }

    /// <summary>The level's layer collision matrix, so the copy tests the pairs the level tests.</summary>
    private sealed class RawLayerFilter : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) =>
            proxyA is not IRawShape a || proxyB is not IRawShape b || Layers.CanCollide(a.tag.layer, b.tag.layer);
    }

    /// <summary>Time in the physics system's steps: the layer's work around the library and the library's step.</summary>
    private sealed class StepClock
    {
        private readonly PhysicsSystem _system;
        private readonly long _start;
        private readonly long _deliverStart;

        public StepClock(PhysicsSystem system)
        {
            _system = system;
            _start = system.stepTicks;
            _deliverStart = system.deliverTicks;
        }

        public long ticks => _system.stepTicks - _start;

        public long callTicks => _system.deliverTicks - _deliverStart;
    }
}

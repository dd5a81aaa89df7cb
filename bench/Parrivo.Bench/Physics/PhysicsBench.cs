using System.Diagnostics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

using static Parrivo.Bench.Physics.RawWorld;

namespace Parrivo.Bench.Physics;

/// <summary>
/// 200 dynamic bodies tumbling in a walled arena with 50 trigger zones, stepped at 50 Hz: steps
/// per second through the engine's physics layer (scene objects, transforms, contacts delivered
/// to behaviours) against the physics library stepping the same bodies bare, in the same run, with
/// gravity added the same way so that both follow the very same motion (the awake counts printed
/// show it). Steps run in interleaved chunks so that a busy machine slows both alike; the median of
/// the per-chunk ratios shrugs off the chunks a disturbance hits.
/// Arguments: <c>--steps N</c> (measured steps per scenario, default 3000).
/// </summary>
public static class PhysicsBench
{
    private const int Bodies = 200;
    private const int Zones = 50;
    private const float Step = 0.02f;
    private const int Chunk = 50;
    private const int Warmup = 500;

    private sealed class ZoneCounter : Behaviour
    {
        public int enters;
        public int exits;

        public override void OnTriggerEnter(Collider other) => enters++;

        public override void OnTriggerExit(Collider other) => exits++;
    }

    /// <summary>The bare world's trigger: the narrow-phase filter lets nothing touch it.</summary>
    private sealed class RawTrigger(float x, float y, float z) : BoxShape(x, y, z);

    private sealed class RawTriggerFilter : INarrowPhaseFilter
    {
        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration) =>
            shapeA is not RawTrigger && shapeB is not RawTrigger;
    }

    private readonly record struct Spawn(Vector3 position, bool sphere, Vector3 velocity);

    public static void Run(string[] args)
    {
        var steps = 3000;
        for (var i = 0; i < args.Length - 1; i++)
        {
            if (args[i] == "--steps" && int.TryParse(args[i + 1], out var n) && n > 0) steps = n;
        }
        steps = Math.Max(Chunk, steps / Chunk * Chunk);
        Log.SetSinks();
        Console.WriteLine($"physics: {Bodies} dynamic bodies, {Zones} trigger zones, {1f / Step:F0} Hz, {steps} measured steps per scenario");
        Measure("bodies never sleep", steps, allowSleep: false);
        Measure("bodies may sleep", steps, allowSleep: true);
        Engine.Reset();
    }

    private static void Measure(string label, int steps, bool allowSleep)
    {
        var spawns = MakeSpawns(new System.Random(7));
        var kicks = new System.Random(11);

        using var host = new TestHost();
        host.LoadEmptyScene();
        var ours = BuildOurs(spawns, out var counters);
        var system = PhysicsSystem.current!;
        system.world.AllowDeactivation = allowSleep;
        // The baseline adds gravity before each step, as the layer does, so that both simulate exactly
        // the same thing. The library's own gravity acts otherwise (not in a body's first step, and
        // bodies fall asleep a little sooner with it), so a world using it drifts apart from ours and
        // makes the comparison noisy; it is stepped alongside and shown for comparison only.
        using var raw = BuildRaw(spawns, libraryGravity: false, out var rawBodies);
        using var native = BuildRaw(spawns, libraryGravity: true, out var nativeBodies);
        raw.AllowDeactivation = allowSleep;
        native.AllowDeactivation = allowSleep;
        // Time spent inside the library's step, to tell the layer's own work from the simulation's.
        var ourLibrary = new StepClock(system.world);

        var chunks = steps / Chunk;
        var ourChunks = new long[chunks];
        var rawChunks = new long[chunks];
        var nativeTicks = 0L;
        var ourLibraryTicks = 0L;
        var ourBytes = 0L;
        var rawBytes = 0L;
        var ourAwake = 0L;
        var rawAwake = 0L;
        var nativeAwake = 0L;
        for (var chunk = -(Warmup / Chunk); chunk < chunks; chunk++)
        {
            var timed = chunk >= 0;
            // The same kick to the same bodies in every world keeps them tumbling through the zones.
            var kicked = kicks.Next(Bodies);
            var kick = new Vector3((float)kicks.NextDouble() * 8f - 4f, 4f, (float)kicks.NextDouble() * 8f - 4f);
            ours[kicked].AddForce(kick, ForceMode.VelocityChange);
            Kick(rawBodies[kicked], kick);
            Kick(nativeBodies[kicked], kick);

            ourLibrary.ticks = 0;
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            for (var i = 0; i < Chunk; i++) system.OnFixedStep(Step);
            var ourTicks = Stopwatch.GetTimestamp() - start;
            var ourAllocated = GC.GetAllocatedBytesForCurrentThread() - bytes;

            bytes = GC.GetAllocatedBytesForCurrentThread();
            start = Stopwatch.GetTimestamp();
            for (var i = 0; i < Chunk; i++)
            {
                AddGravity(raw, Step);
                raw.Step(Step, false);
            }
            var rawTicks = Stopwatch.GetTimestamp() - start;
            var rawAllocated = GC.GetAllocatedBytesForCurrentThread() - bytes;

            start = Stopwatch.GetTimestamp();
            for (var i = 0; i < Chunk; i++) native.Step(Step, false);
            var nativeChunk = Stopwatch.GetTimestamp() - start;
            if (!timed) continue;

            ourChunks[chunk] = ourTicks;
            rawChunks[chunk] = rawTicks;
            nativeTicks += nativeChunk;
            ourLibraryTicks += ourLibrary.ticks;
            ourBytes += ourAllocated;
            rawBytes += rawAllocated;
            ourAwake += AwakeBodies(system.world);
            rawAwake += AwakeBodies(raw);
            nativeAwake += AwakeBodies(native);
        }

        var measured = (double)(chunks * Chunk);
        var ourTotal = ourChunks.Sum();
        var ourStep = Micros(ourTotal) / measured;
        var rawStep = Micros(rawChunks.Sum()) / measured;
        var ratios = new double[chunks];
        for (var i = 0; i < chunks; i++) ratios[i] = ourChunks[i] / (double)rawChunks[i];
        Array.Sort(ratios);
        var median = chunks % 2 == 1 ? ratios[chunks / 2] : (ratios[chunks / 2 - 1] + ratios[chunks / 2]) / 2.0;
        var enters = counters.Sum(c => c.enters);
        var exits = counters.Sum(c => c.exits);
        Console.WriteLine($"  {label}:");
        Console.WriteLine($"    our layer   {ourStep,7:F1} µs/step  {ourBytes / measured,5:F1} B/step   ({Micros(ourLibraryTicks) / measured:F1} µs in the library's step, {Micros(ourTotal - ourLibraryTicks) / measured:F1} µs the layer's own work)");
        Console.WriteLine($"    raw Jitter2 {rawStep,7:F1} µs/step  {rawBytes / measured,5:F1} B/step");
        Console.WriteLine($"    overhead    {(ourStep / rawStep - 1.0) * 100.0,5:F1} % overall, {(median - 1.0) * 100.0:F1} % median of {chunks} chunks (goal ≤ 25 %)");
        Console.WriteLine($"    awake bodies on average: ours {ourAwake / (double)chunks:F1}, raw {rawAwake / (double)chunks:F1}; zone enters {enters}, exits {exits}, open contacts {system.contactCount}");
        Console.WriteLine($"    raw Jitter2 with its own gravity: {Micros(nativeTicks) / measured:F1} µs/step, {nativeAwake / (double)chunks:F1} bodies awake on average");
    }

    private static void Kick(JRigidBody body, Vector3 kick)
    {
        body.Velocity += new JVector(kick.X, kick.Y, kick.Z);
        body.SetActivationState(true);
    }

    /// <summary>Adds up the time between the start and the end of each of a world's steps.</summary>
    private sealed class StepClock
    {
        public long ticks;
        private long _start;

        public StepClock(World world)
        {
            world.PreStep += _ => _start = Stopwatch.GetTimestamp();
            world.PostStep += _ => ticks += Stopwatch.GetTimestamp() - _start;
        }
    }

    private static List<Spawn> MakeSpawns(System.Random random)
    {
        var spawns = new List<Spawn>(Bodies);
        for (var i = 0; i < Bodies; i++)
        {
            var position = new Vector3((float)random.NextDouble() * 36f - 18f, 1f + (float)random.NextDouble() * 8f, (float)random.NextDouble() * 36f - 18f);
            var velocity = new Vector3((float)random.NextDouble() * 6f - 3f, 0f, (float)random.NextDouble() * 6f - 3f);
            spawns.Add(new Spawn(position, i % 2 == 0, velocity));
        }
        return spawns;
    }

    /// <summary>The arena: a floor and four walls, and a 10 × 5 grid of zones.</summary>
    private static IEnumerable<(Vector3 position, Vector3 size, bool trigger)> Arena()
    {
        yield return (new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f), false);
        yield return (new Vector3(20.5f, 1.5f, 0f), new Vector3(1f, 3f, 40f), false);
        yield return (new Vector3(-20.5f, 1.5f, 0f), new Vector3(1f, 3f, 40f), false);
        yield return (new Vector3(0f, 1.5f, 20.5f), new Vector3(40f, 3f, 1f), false);
        yield return (new Vector3(0f, 1.5f, -20.5f), new Vector3(40f, 3f, 1f), false);
        for (var i = 0; i < Zones; i++)
        {
            yield return (new Vector3(-18f + (i % 10) * 4f, 1f, -16f + i / 10 * 8f), new Vector3(3f, 2f, 3f), true);
        }
    }

    private static List<Rigidbody> BuildOurs(List<Spawn> spawns, out List<ZoneCounter> counters)
    {
        counters = new List<ZoneCounter>();
        foreach (var (position, size, trigger) in Arena())
        {
            var go = new GameObject(trigger ? "zone" : "wall");
            go.transform.position = position;
            var box = go.AddComponent<BoxCollider>();
            box.size = size;
            box.isTrigger = trigger;
            if (trigger) counters.Add(go.AddComponent<ZoneCounter>());
        }
        var bodies = new List<Rigidbody>(Bodies);
        foreach (var s in spawns)
        {
            var go = new GameObject("body");
            go.transform.position = s.position;
            if (s.sphere) go.AddComponent<SphereCollider>();
            else go.AddComponent<BoxCollider>();
            var rb = go.AddComponent<Rigidbody>();
            bodies.Add(rb);
        }
        PhysicsSystem.current!.OnFixedStep(Step);
        for (var i = 0; i < bodies.Count; i++) bodies[i].velocity = spawns[i].velocity;
        return bodies;
    }

    private static World BuildRaw(List<Spawn> spawns, bool libraryGravity, out List<JRigidBody> bodies)
    {
        var world = new World { Gravity = libraryGravity ? new JVector(0f, -9.81f, 0f) : JVector.Zero, NarrowPhaseFilter = new RawTriggerFilter() };
        foreach (var (position, size, trigger) in Arena())
        {
            var body = world.CreateRigidBody();
            body.AddShape(trigger ? new RawTrigger(size.X, size.Y, size.Z) : new BoxShape(size.X, size.Y, size.Z), MassInertiaUpdateMode.Preserve);
            body.MotionType = MotionType.Static;
            body.Position = new JVector(position.X, position.Y, position.Z);
        }
        bodies = new List<JRigidBody>(Bodies);
        foreach (var s in spawns)
        {
            var body = world.CreateRigidBody();
            body.AddShape(s.sphere ? new SphereShape(0.5f) : new BoxShape(1f), MassInertiaUpdateMode.Preserve);
            body.SetMassInertia(1f);
            // The same damping as a body with the default drag (0) and angular drag (0.05).
            body.Damping = (0f, 1f - 1f / (1f + 0.05f * Step));
            body.Position = new JVector(s.position.X, s.position.Y, s.position.Z);
            body.AffectedByGravity = libraryGravity;
            bodies.Add(body);
        }
        if (!libraryGravity) AddGravity(world, Step);
        world.Step(Step, false);
        for (var i = 0; i < bodies.Count; i++) bodies[i].Velocity = new JVector(spawns[i].velocity.X, spawns[i].velocity.Y, spawns[i].velocity.Z);
        return world;
    }
}

using System.Globalization;
using Jitter2.LinearMath;

namespace Vantaworks.Platform;

// A diagnostic for runs that should repeat: VANTA_PHYSICS_TRACE=FILE writes a line after each step
// (frame, step, scene, random draws so far, bodies, a digest of every body's pose and velocities);
// VANTA_PHYSICS_TRACE_BODIES=1 adds a line per body. Two runs' files differ first where they part.
public sealed partial class PhysicsSystem
{
    private static readonly string? TracePath = Environment.GetEnvironmentVariable("VANTA_PHYSICS_TRACE");
    private static readonly bool TraceBodies = Environment.GetEnvironmentVariable("VANTA_PHYSICS_TRACE_BODIES") == "1";
    private static StreamWriter? _trace;

    private void TraceStep()
    {
        if (TracePath is null) return;
        try
        {
            _trace ??= new StreamWriter(TracePath, false) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"VANTA_PHYSICS_TRACE: cannot write {TracePath}: {e.Message}");
            _trace = StreamWriter.Null;
        }
        var hash = 14695981039346656037UL;
        foreach (var rb in _bodies)
        {
            if (rb._jbody is not { } jb) continue;
            Mix(ref hash, jb.Position);
            Mix(ref hash, jb.Velocity);
            Mix(ref hash, jb.AngularVelocity);
            var q = jb.Orientation;
            Mix(ref hash, new JVector(q.X, q.Y, q.Z));
            Mix(ref hash, q.W);
        }
        var c = CultureInfo.InvariantCulture;
        _trace.WriteLine(string.Create(c, $"f{Time.frameCount} s{_stepIndex} {SceneManager.GetActiveScene().name} r{Random.draws} b{_bodies.Count} {hash:x16}"));
        if (!TraceBodies) return;
        foreach (var rb in _bodies)
        {
            if (rb._jbody is not { } jb) continue;
            var p = jb.Position;
            var v = jb.Velocity;
            _trace.WriteLine(string.Create(c, $"  {rb.name} #{jb.RigidBodyId} p {p.X:R} {p.Y:R} {p.Z:R} v {v.X:R} {v.Y:R} {v.Z:R}"));
        }
    }

    private static void Mix(ref ulong hash, JVector v)
    {
        Mix(ref hash, v.X);
        Mix(ref hash, v.Y);
        Mix(ref hash, v.Z);
    }

    private static void Mix(ref ulong hash, float f)
    {
        hash ^= BitConverter.SingleToUInt32Bits(f);
        hash *= 1099511628211UL;
    }
}

using System.Diagnostics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Parrivo.Bench.Physics;

/// <summary>What the benches do to a bare physics world the way the game's physics layer does it, and how they read it.</summary>
internal static class RawWorld
{
    /// <summary>Gravity into the moving bodies' velocities, as the layer adds it: sleeping bodies keep still.</summary>
    public static void AddGravity(World world, float step)
    {
        var fall = new JVector(0f, -9.81f * step, 0f);
        var active = world.RigidBodies.Active;
        for (var i = 0; i < active.Length; i++)
        {
            if (active[i].MotionType != MotionType.Dynamic) continue;
            ref var data = ref active[i].Data;
            data.Velocity += fall;
        }
    }

    public static int AwakeBodies(World world)
    {
        var count = 0;
        foreach (var body in world.RigidBodies.Active)
        {
            if (body.MotionType == MotionType.Dynamic) count++;
        }
        return count;
    }

    public static double Micros(long ticks) => ticks * 1e6 / Stopwatch.Frequency;
}

/*
 * Checks the list of points a projectile arc produces between a start and a target, with and
 * without obstacles. Arc builds the two end points and the component with its private settings,
 * and a frame then fills the trajectory that the tests read. The expected positions follow from
 * constant gravity and a flight split into equal time segments. Obstacle tests rely on the spacing
 * of those samples to know in which segment a wall stands.
 */
using Vantaworks.Tests.core;

namespace Vantaworks.Tests.motion;

public class ProjectileParabolaTests
{
    /// <summary>
    /// The settings are written after the component is added, so a test must run a frame before it
    /// reads the trajectory. By default the flight takes a fixed second and obstacles are ignored.
    /// </summary>
    private static Behaviour_ProjectileParabola Arc(Vector3 start, Vector3 target, int n, bool fixedTime = true, float time = 1f, bool stop = false, float divider = 10f)
    {
        var s = new GameObject("Start").transform;
        s.position = start;
        var t = new GameObject("Target").transform;
        t.position = target;
        return new GameObject("Arc").AddComponent<Behaviour_ProjectileParabola>()
            .With("_startPoint", s).With("_target", t).With("_parabolaResolution", n)
            .With("_useFixedTime", fixedTime).With("_flightTime", time).With("_StopOnCollision", stop).With("_parabolaDivider", divider);
    }

    private static void Near(Vector3 expected, Vector3 actual)
    {
        Assert.Equal(expected.X, actual.X, 4);
        Assert.Equal(expected.Y, actual.Y, 4);
        Assert.Equal(expected.Z, actual.Z, 4);
    }

    [Fact]
    public void FourSegmentsOfAOneSecondArcSampleTheParabolaAndEndOnTheTarget()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        // The expected heights below are computed from this exact value.
        Physics.gravity = new Vector3(0f, -9.81f, 0f);
        var arc = Arc(Vector3.Zero, new Vector3(10f, 0f, 0f), 4);
        host.Frame();
        // The method is private and looked up by name, spelled exactly as here; renaming it breaks
        // this test when it runs, not when it compiles. For a one-second flight to equal height,
        // the upward speed is half of gravity, 4.905.
        var velocity = (Vector3)typeof(Behaviour_ProjectileParabola).GetMethod("CalculateVelocty", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!
            .Invoke(null, [new Vector3(10f, 0f, 0f), Vector3.Zero, 1f])!;
        Near(new Vector3(10f, 4.905f, 0f), velocity);
        // Four segments need five points. At a quarter second the height is 4.905 × 0.25 − 4.905 ×
        // 0.0625 = 0.9196875, and at half a second it peaks at 1.22625.
        Assert.Equal(5, arc.trajectory.Count);
        Near(Vector3.Zero, arc.trajectory[0]);
        Near(new Vector3(2.5f, 0.9196875f, 0f), arc.trajectory[1]);
        Near(new Vector3(5f, 1.22625f, 0f), arc.trajectory[2]);
        Near(new Vector3(7.5f, 0.9196875f, 0f), arc.trajectory[3]);
        Near(new Vector3(10f, 0f, 0f), arc.trajectory[4]);

        // The list is reused: later frames allocate nothing.
        host.Frame();
        // Update is called directly between the two readings so that allocations made by the
        // host's own frame are not counted. The frame before lets the list reach its full size
        // first.
        var before = GC.GetAllocatedBytesForCurrentThread();
        arc.Update();
        arc.Update();
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }

    [Theory]
    [InlineData(1, true, 1f)]   // one segment: start and target
    [InlineData(3, false, 10f)] // start on the target, distance-based time 0: start and target, nothing non-finite
    public void WithoutSamplesTheArcIsStartAndTarget(int n, bool fixedTime, float divider)
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        // The one-segment case needs a target some distance away; the other puts it on the start,
        // so distance over divider is 0 and dividing by that time would give NaN.
        var target = n == 1 ? new Vector3(4f, 0f, 0f) : Vector3.Zero;
        var arc = Arc(Vector3.Zero, target, n, fixedTime, 1f, false, divider);
        host.Frame();
        Assert.Equal(2, arc.trajectory.Count);
        Near(target, arc.trajectory[1]);
        Assert.True(float.IsFinite(arc.trajectory[1].Y));
    }

    /// <summary>
    /// Three segments over 9 units put samples at x = 3, 6 and 9. A wall at 1.5 blocks the first
    /// segment and one at 5 blocks the second.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 2)] // wall before the first sample: start and hit, no target
    [InlineData(5f, 4)]   // wall between the first and second samples: start, sample, hit, target
    public void AnObstacleCutsTheArc(float wallX, int count)
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        Designer.Box("Wall", new Vector3(wallX, 0f, 0f), new Vector3(0.2f, 20f, 20f));
        var arc = Arc(Vector3.Zero, new Vector3(9f, 0f, 0f), 3, stop: true);
        host.Frame();
        Assert.Equal(count, arc.trajectory.Count);
        // The hit is the last point when the first segment is blocked, and the third point after
        // start and sample otherwise.
        var hit = arc.trajectory[count == 2 ? 1 : 2];
        // The wall is 0.2 thick, so its near face is 0.1 before its centre: 1.4 or 4.9.
        Assert.Equal(wallX - 0.1f, hit.X, 2);
        if (count == 4) Near(new Vector3(9f, 0f, 0f), arc.trajectory[3]);
    }

    [Fact]
    public void ATriggerVolumeDoesNotCutTheArc()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        Designer.Box("Zone", new Vector3(1.5f, 0f, 0f), new Vector3(0.2f, 20f, 20f), trigger: true);
        var arc = Arc(Vector3.Zero, new Vector3(9f, 0f, 0f), 3, stop: true);
        host.Frame();
        // The zone stands where the solid wall gave two points. Here the full four remain: start,
        // samples at 3 and 6, and the target.
        Assert.Equal(4, arc.trajectory.Count);
        Near(new Vector3(9f, 0f, 0f), arc.trajectory[3]);
    }
}

/*
 * Shows that a fault stays where it arises: a frame system that throws, or a collider whose pose
 * is not finite, is reported once while the rest of the world runs on. FailingSystem throws in the
 * callback named to it, and Counter shows that components still update. The pose tests spoil a
 * transform, step the physics, then set a finite pose and expect the object to take part again. A
 * ball at rest has its centre near 0.5, so a height of 0.45 to 0.55 means it has landed.
 */
namespace Vantaworks.Platform.Tests.Loop;

using static Vantaworks.Platform.Tests.PhysicsTests.PhysicsTestKit;

public class FaultIsolationTests
{
    private sealed class FailingSystem(string failIn) : IFrameSystem
    {
        public int steps;
        public int updates;

        /// <summary>
        /// Runs just before physics, so a throw that cut the loop short would keep the ball from
        /// falling.
        /// </summary>
        public int order => SystemOrder.Physics - 1;

        public void OnFixedStep(float step)
        {
            // Counted before the throw, so failed calls are included.
            steps++;
            if (failIn == nameof(OnFixedStep)) throw new InvalidOperationException("broken step");
        }

        public void OnFrameUpdate()
        {
            updates++;
            if (failIn == nameof(OnFrameUpdate)) throw new InvalidOperationException("broken update");
        }

        public void OnFrameEnd()
        {
            if (failIn == nameof(OnFrameEnd)) throw new InvalidOperationException("broken end");
        }

        /// <summary>
        /// Takes itself out on reset, so it does not go on failing after its test.
        /// </summary>
        public void OnEngineReset() => Engine.RemoveSystem(this);
    }

    private sealed class Counter : Behaviour
    {
        public int updates;

        public override void Update() => updates++;
    }

    [Theory]
    [InlineData(nameof(IFrameSystem.OnFixedStep))]
    [InlineData(nameof(IFrameSystem.OnFrameUpdate))]
    [InlineData(nameof(IFrameSystem.OnFrameEnd))]
    public void ASystemThatThrowsEveryFrameIsReportedOnceAndTheWorldRunsOn(string stage)
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        Floor();
        var ball = Ball("ball", new Vector3(0f, 3f, 0f));
        var counter = new GameObject("counter").AddComponent<Counter>();
        var failing = new FailingSystem(stage);
        Engine.AddSystem(failing);

        host.Advance(2f);

        // Later systems (physics) still step, components still update, the failing one keeps being called.
        Assert.InRange(ball.transform.position.Y, 0.45f, 0.55f);
        // 2 s at 60 frames a second make 120 updates.
        Assert.Equal(120, counter.updates);
        Assert.True(failing.steps >= 99 && failing.updates == 120);
        var error = Assert.Single(host.log.errors);
        Assert.Contains($"FailingSystem.{stage} failed", error);
    }

    /// <summary>
    /// Each row has a label for the assertion message and an action that spoils one part of the
    /// pose.
    /// </summary>
    public static TheoryData<string, Action<Transform>> NonFinitePoses => new()
    {
        { "NaN position", t => t.position = new Vector3(float.NaN, 1f, 0f) },
        { "infinite position", t => t.position = new Vector3(0f, float.PositiveInfinity, 0f) },
        { "NaN rotation", t => t.rotation = new Quaternion(float.NaN, 0f, 0f, 1f) },
        { "infinite scale", t => t.localScale = new Vector3(float.PositiveInfinity, 1f, 1f) },
    };

    [Theory]
    [MemberData(nameof(NonFinitePoses))]
    public void ABodyAScriptGaveANonFinitePoseIsLeftOutOnceAndComesBackWhenPlaced(string what, Action<Transform> spoil)
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        Floor();
        var bad = Ball("bad", new Vector3(0f, 0.5f, 0f));
        // Resting against the bad one, so its numbers would reach it through the contact.
        var neighbour = Ball("neighbour", new Vector3(0.9f, 0.5f, 0f));
        var falling = Ball("falling", new Vector3(4f, 3f, 0f));
        // One step with sound poses, so that the body is already simulated when it is spoiled.
        Step();

        spoil(bad.transform);
        Step(100);

        Assert.Contains("'bad'", Assert.Single(host.log.errors));
        Assert.True(PhysicsMath.IsFinite(neighbour.transform.position), what);
        Assert.InRange(neighbour.transform.position.Y, 0.45f, 0.55f);
        Assert.InRange(falling.transform.position.Y, 0.45f, 0.55f);
        // Left alone: the step writes nothing over what the script set.
        Assert.False(PhysicsMath.IsFinitePose(bad.transform));
        // Queries leave the body out as well: nothing is found where its centre was.
        Assert.Empty(Physics.OverlapSphere(new Vector3(0f, 0.5f, 0f), 0.1f));

        // Placed again, it is a body like the others: it falls and lands.
        bad.transform.SetPositionAndRotation(new Vector3(-4f, 3f, 0f), Quaternion.Identity);
        // SetPositionAndRotation leaves the scale alone, so the infinite scale has to be undone
        // separately.
        bad.transform.localScale = Vector3.One;
        Step(100);
        Assert.InRange(bad.transform.position.Y, 0.45f, 0.55f);
        Assert.Single(host.log.errors);
    }

    [Fact]
    public void AStaticColliderWithANonFinitePoseLeavesTheWorldAndReturns()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var floor = Floor();
        var ball = Ball("ball", new Vector3(0f, 3f, 0f));
        floor.transform.position = new Vector3(float.NaN, 0f, 0f);
        Step(10);
        Assert.Contains("'floor'", Assert.Single(host.log.errors));

        floor.transform.position = new Vector3(0f, -0.5f, 0f);
        // The ten steps without a floor are few enough that the ball, dropped from 3, is still
        // above it when it returns.
        Step(150);
        Assert.InRange(ball.transform.position.Y, 0.45f, 0.55f);
    }
}

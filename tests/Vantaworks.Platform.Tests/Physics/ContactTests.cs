// Not ".Physics": that would hide the Physics class.
namespace Vantaworks.Platform.Tests.PhysicsTests;

using static PhysicsTestKit;

public class ContactTests
{
    /// <summary>The calls of one side with repeated stays folded: "Enter, Stay×n, Exit".</summary>
    private static List<string> Folded(List<string> calls)
    {
        var result = new List<string>();
        foreach (var c in calls)
        {
            if (result.Count > 0 && result[^1].StartsWith(c + "×", StringComparison.Ordinal)) continue;
            if (result.Count > 0 && result[^1] == c) result[^1] = c + "×";
            else result.Add(c);
        }
        return result;
    }

    [Fact]
    public void ABallPassingThroughAZoneEntersOnceStaysEveryStepAndExitsOnce()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var zone = Zone("zone", Vector3.Zero, new Vector3(2f, 2f, 2f));
        var zoneLog = zone.gameObject.AddComponent<ContactLog>();
        // The body is on the root, its collider on a child: both objects hear the contacts.
        var ball = new GameObject("ball");
        ball.transform.position = new Vector3(-4f, 0f, 0f);
        var rb = ball.AddComponent<Rigidbody>();
        rb.useGravity = false;
        var shape = new GameObject("shape");
        shape.transform.SetParent(ball.transform, false);
        shape.AddComponent<SphereCollider>();
        var bodyLog = ball.AddComponent<ContactLog>();
        var shapeLog = shape.AddComponent<ContactLog>();

        Step();
        rb.velocity = new Vector3(5f, 0f, 0f);
        Step(100);

        Assert.True(ball.transform.position.X > 3f, "the ball flew through");
        Assert.Equal(["zone:TriggerEnter:shape", "zone:TriggerStay:shape×", "zone:TriggerExit:shape"], Folded(zoneLog.calls));
        Assert.Equal(["shape:TriggerEnter:zone", "shape:TriggerStay:zone×", "shape:TriggerExit:zone"], Folded(shapeLog.calls));
        Assert.Equal(["ball:TriggerEnter:zone", "ball:TriggerStay:zone×", "ball:TriggerExit:zone"], Folded(bodyLog.calls));
        // Overlapping while the centre is within 1.5 of the zone's: 3 units at 5 units/s, 30 steps.
        Assert.InRange(zoneLog.Count("TriggerStay"), 28, 30);
        Assert.Equal(zoneLog.calls.Count, shapeLog.calls.Count);
    }

    [Fact]
    public void OnlyPairsWithABodyReportAndKinematicBodiesCount()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        // Two static colliders overlapping, one a trigger: never a contact.
        var staticZone = Zone("staticZone", Vector3.Zero, Vector3.One * 2f);
        var staticLog = staticZone.gameObject.AddComponent<ContactLog>();
        var block = new GameObject("block");
        block.AddComponent<BoxCollider>();
        var blockLog = block.AddComponent<ContactLog>();

        // A kinematic body in a static trigger, and a kinematic trigger around a static solid: both report.
        var zone = Zone("zone", new Vector3(10f, 0f, 0f), Vector3.One * 2f);
        var zoneLog = zone.gameObject.AddComponent<ContactLog>();
        var part = Ball("part", new Vector3(10f, 0f, 0f), gravity: false);
        part.isKinematic = true;
        var hitBox = Zone("hitBox", new Vector3(20f, 0f, 0f), Vector3.One * 2f);
        hitBox.gameObject.AddComponent<Rigidbody>().isKinematic = true;
        var hitLog = hitBox.gameObject.AddComponent<ContactLog>();
        var post = new GameObject("post");
        post.transform.position = new Vector3(20f, 0f, 0f);
        post.AddComponent<SphereCollider>();

        host.Frame(10);

        Assert.Empty(staticLog.calls);
        Assert.Empty(blockLog.calls);
        Assert.Equal("zone:TriggerEnter:part", zoneLog.calls[0]);
        Assert.True(zoneLog.Count("TriggerStay") > 0);
        Assert.Equal("hitBox:TriggerEnter:post", hitLog.calls[0]);
    }

    [Fact]
    public void TheLayerMatrixDecidesWhoCollidesAndReports()
    {
        // The layer matrix is global: put it back even when an assertion fails.
        try
        {
            using var host = new TestHost();
            host.LoadEmptyScene();
            Physics.IgnoreLayerCollision(8, 9);
            Assert.True(Physics.GetIgnoreLayerCollision(9, 8));
            var floor = Floor(size: 40f);
            floor.gameObject.layer = 8;
            var floorLog = floor.gameObject.AddComponent<ContactLog>();
            var lands = Ball("lands", new Vector3(0f, 2f, 0f));
            var landsLog = lands.gameObject.AddComponent<ContactLog>();
            var ghost = Ball("ghost", new Vector3(5f, 2f, 0f));
            ghost.gameObject.layer = 9;
            var ghostLog = ghost.gameObject.AddComponent<ContactLog>();
            var zone = Zone("zone", new Vector3(5f, -3f, 0f), Vector3.One * 2f);
            zone.gameObject.layer = 8;
            var zoneLog = zone.gameObject.AddComponent<ContactLog>();

            host.Advance(1.5f);

            Assert.InRange(lands.position.Y, 0.45f, 0.55f);
            Assert.True(ghost.position.Y < -5f, "the ignored layer falls through the floor");
            Assert.Empty(ghostLog.calls);
            Assert.Empty(zoneLog.calls);
            Assert.Equal(["floor:CollisionEnter:lands", "floor:CollisionStay:lands×"], ContactTestsFold(floorLog.calls));
            Assert.Equal("lands:CollisionEnter:floor", landsLog.calls[0]);
            // The ball sees the floor's normal pointing at itself and the floor rushing up at it.
            Assert.True(landsLog.lastNormal.Y > 0.9f);
            Assert.True(landsLog.lastRelativeVelocity.Y > 1f);
            Assert.InRange(landsLog.lastContactCount, 1, 4);

            // Switched to a trigger while resting, the ball drops through: the solid contact ends, a trigger one begins and ends.
            lands.GetComponent<SphereCollider>()!.isTrigger = true;
            host.Advance(1f);
            Assert.True(lands.position.Y < -1f, "the trigger ball fell through");
            Assert.Equal(["lands:CollisionExit:floor", "lands:TriggerEnter:floor", "lands:TriggerStay:floor×", "lands:TriggerExit:floor"],
                Folded(landsLog.calls.SkipWhile(c => !c.Contains("Exit")).ToList()));

            // A body resting on a layer that stops colliding falls through too.
            var rests = Ball("rests", new Vector3(-5f, 0.5f, 0f));
            host.Advance(2f);
            Assert.InRange(rests.position.Y, 0.45f, 0.55f);
            Physics.IgnoreLayerCollision(0, 8);
            host.Advance(1f);
            Assert.True(rests.position.Y < -1f, "the ball fell through once the layers stopped colliding");
        }
        finally
        {
            Layers.Reset();
        }
    }

    private static List<string> ContactTestsFold(List<string> calls) => Folded(calls.Where(c => !c.Contains("Exit")).ToList());

    [Fact]
    public void ASleepingBodyKeepsItsContactAndWakesToLeave()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var floor = Floor();
        var ball = Ball("ball", new Vector3(0f, 0.6f, 0f));
        var log = ball.gameObject.AddComponent<ContactLog>();
        host.Advance(4f);
        Assert.True(ball.IsSleeping());
        var stays = log.Count("CollisionStay");
        host.Advance(1f);
        Assert.Equal(0, log.Count("CollisionExit"));
        Assert.Equal(stays, log.Count("CollisionStay"));

        // The floor is moved away in code: the ball wakes, falls and the contact ends.
        floor.transform.position = new Vector3(0f, -10f, 0f);
        host.Advance(0.3f);
        Assert.False(ball.IsSleeping());
        Assert.Equal(1, log.Count("CollisionExit"));
    }

    [Theory]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    [InlineData("disableCollider")]
    public void ALeavingObjectEndsItsContactsWithAnExitToTheSideStillAlive(string how)
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var zone = Zone("zone", Vector3.Zero, Vector3.One * 4f);
        var zoneLog = zone.gameObject.AddComponent<ContactLog>();
        var ball = Ball("ball", Vector3.Zero, gravity: false);
        var ballLog = ball.gameObject.AddComponent<ContactLog>();
        host.Frame(5);
        Assert.Equal(1, zoneLog.Count("TriggerEnter"));
        ballLog.calls.Clear();

        switch (how)
        {
            case "deactivate": ball.gameObject.SetActive(false); break;
            case "destroy": EngineObject.Destroy(ball.gameObject); break;
            default: ball.GetComponent<SphereCollider>()!.enabled = false; break;
        }
        host.Frame(5);

        Assert.Equal(1, zoneLog.Count("TriggerExit"));
        Assert.Equal("zone:TriggerExit:ball", zoneLog.calls[^1]);
        // A switched-off or destroyed side hears no exit (stays before the destroy at the end of the frame are fine);
        // a live object whose collider was switched off hears its exit.
        Assert.Equal(how == "disableCollider" ? 1 : 0, ballLog.Count("TriggerExit"));
        if (how != "destroy") Assert.Equal(how == "disableCollider" ? ["ball:TriggerExit:zone"] : [], ballLog.calls);
        Assert.False(Physics.CheckSphere(Vector3.Zero, 0.1f, Physics.AllLayers, QueryTriggerInteraction.Ignore));
    }

    // Each collider keeps its own pairs: one leaving ends exactly its pairs, once each, and the
    // others' contacts go on, end and begin again as before.
    [Fact]
    public void ALeavingColliderEndsOnlyItsOwnPairsOnceAndTheRestGoOn()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var big = Zone("big", Vector3.Zero, Vector3.One * 6f);
        var small = Zone("small", Vector3.Zero, Vector3.One * 2f);
        var bigLog = big.gameObject.AddComponent<ContactLog>();
        var smallLog = small.gameObject.AddComponent<ContactLog>();
        var balls = new Rigidbody[3];
        var logs = new ContactLog[3];
        for (var i = 0; i < balls.Length; i++)
        {
            balls[i] = Ball("ball" + i, new Vector3(0f, i * 0.2f, 0f), radius: 0.3f, gravity: false);
            logs[i] = balls[i].gameObject.AddComponent<ContactLog>();
        }
        host.Frame(5);
        Assert.Equal(3, bigLog.Count("TriggerEnter"));
        Assert.Equal(3, smallLog.Count("TriggerEnter"));

        // The small zone leaves: each ball hears one exit from it, the big zone's pairs go on.
        small.gameObject.SetActive(false);
        host.Frame(5);
        Assert.All(logs, l => Assert.Equal(1, l.calls.Count(c => c.EndsWith(":TriggerExit:small", StringComparison.Ordinal))));
        Assert.Equal(0, bigLog.Count("TriggerExit"));

        // One ball leaves: the big zone hears that one exit; the two left stay.
        balls[1].gameObject.SetActive(false);
        bigLog.calls.Clear();
        host.Frame(5);
        Assert.Equal(["big:TriggerExit:ball1"], bigLog.calls.Where(c => c.Contains(":TriggerExit:")).ToArray());
        Assert.Contains("big:TriggerStay:ball0", bigLog.calls);
        Assert.Contains("big:TriggerStay:ball2", bigLog.calls);

        // Both come back and their pairs begin again; then the big zone leaves and ends only its own.
        small.gameObject.SetActive(true);
        balls[1].gameObject.SetActive(true);
        host.Frame(5);
        Assert.Equal(6, smallLog.Count("TriggerEnter"));
        Assert.Contains("big:TriggerEnter:ball1", bigLog.calls);
        foreach (var l in logs) l.calls.Clear();
        smallLog.calls.Clear();
        big.gameObject.SetActive(false);
        host.Frame(5);
        Assert.All(logs, l => Assert.Equal(["TriggerExit:big"], l.calls.Where(c => c.Contains(":TriggerExit:")).Select(c => c[(c.IndexOf(':') + 1)..]).ToArray()));
        Assert.Equal(0, smallLog.Count("TriggerExit"));
        Assert.Contains("small:TriggerStay:ball1", smallLog.calls);
    }

    [Fact]
    public void ResizingOrReparentingKeepsOpenContactsOpen()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var zone = Zone("zone", Vector3.Zero, Vector3.One * 2f);
        var zoneLog = zone.gameObject.AddComponent<ContactLog>();
        var ball = Ball("ball", Vector3.Zero, gravity: false);
        host.Frame(3);
        // A zone growing like a tween, and the ball's body taken away (its collider stays, static now).
        for (var i = 0; i < 20; i++)
        {
            zone.transform.localScale = Vector3.One * (1f + i * 0.05f);
            host.Frame();
        }
        var shape = ball.GetComponent<SphereCollider>()!;
        EngineObject.DestroyImmediate(ball);
        Assert.Null(shape.attachedRigidbody);
        host.Frame(3);

        Assert.Equal(1, zoneLog.Count("TriggerEnter"));
        // Two static colliders do not report: the contact ends once the body is gone.
        Assert.Equal(1, zoneLog.Count("TriggerExit"));
        Assert.True(Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out var hit, 10f, Physics.AllLayers, QueryTriggerInteraction.Ignore));
        Assert.Same(shape, hit.collider);
    }

    [Fact]
    public void ACallThatSwitchesTheOtherSideOffEndsThatContactInTheSameStep()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var zone = Zone("zone", Vector3.Zero, Vector3.One * 2f);
        zone.gameObject.AddComponent<SwitchOffOnEnter>();
        var zoneLog = zone.gameObject.AddComponent<ContactLog>();
        var coin = Ball("coin", new Vector3(0f, 0f, 0f), gravity: false);
        host.Frame(3);
        Assert.False(coin.gameObject.activeSelf);
        Assert.Equal(["zone:TriggerEnter:coin", "zone:TriggerExit:coin"], zoneLog.calls);
    }

    private sealed class SwitchOffOnEnter : Behaviour
    {
        public override void OnTriggerEnter(Collider other) => other.gameObject.SetActive(false);
    }

    [Fact]
    public void AFailingContactCallIsLoggedAndTheOthersStillRun()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var zone = Zone("zone", Vector3.Zero, Vector3.One * 2f);
        zone.gameObject.AddComponent<Throws>();
        var log = zone.gameObject.AddComponent<ContactLog>();
        Ball("ball", Vector3.Zero, gravity: false);
        host.Frame(3);
        Assert.Equal("zone:TriggerEnter:ball", log.calls[0]);
        Assert.Contains(host.log.errors, e => e.Contains("OnTriggerEnter") && e.Contains("zone"));
    }

    private sealed class Throws : Behaviour
    {
        public override void OnTriggerEnter(Collider other) => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void AnObjectMovedByAContactCallIsWhereItWasPutFromTheNextStep()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var zone = Zone("zone", new Vector3(0f, 0f, 3f), Vector3.One * 2f);
        zone.gameObject.AddComponent<SendBackOnEnter>();
        var ball = Ball("ball", Vector3.Zero, gravity: false);
        Step();
        ball.velocity = new Vector3(0f, 0f, 5f);
        Step(20);
        Assert.InRange(ball.position.Z, -5f, -3f);
        Assert.Equal(ball.transform.position.Z, ball.position.Z, 4);
    }

    private sealed class SendBackOnEnter : Behaviour
    {
        public override void OnTriggerEnter(Collider other) => other.transform.position = new Vector3(0f, 0f, -5f);
    }
}

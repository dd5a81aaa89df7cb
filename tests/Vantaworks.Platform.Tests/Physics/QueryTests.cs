// Not ".Physics": that would hide the Physics class.
namespace Vantaworks.Platform.Tests.PhysicsTests;

using static PhysicsTestKit;

/// <summary>
/// Checks rays, sphere casts and overlaps against small worlds, each built in a TestHost of its
/// own. Many queries run straight after a change in code with no Step between, so they also prove
/// that moves, sizes, switches and scales reach the physics world before it is searched. Expected
/// distances run from the ray's start to the near surface of the shape, not to its centre.
/// </summary>
public class QueryTests
{
    [Fact]
    public void ACollidersSwitchOrNewSizeCountsForTheNextQueryWithNothingMoved()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var zone = Zone("zone", new Vector3(0f, 5f, 0f), Vector3.One);
        var down = -Vector3.UnitY;
        var origin = new Vector3(0f, 10f, 0f);
        Step();
        Assert.True(Physics.Raycast(origin, down, out var hit));
        // The zone is 1 high around y = 5, so its top is at 5.5, and 10 - 5.5 = 4.5.
        Assert.Equal(4.5f, hit.distance, 3);

        // No transform changes in between: the queries must still see each switch and size.
        zone.enabled = false;
        // A reach of 20 goes well past the zone, so only the switch can explain the miss.
        Assert.False(Physics.Raycast(origin, down, 20f));
        zone.enabled = true;
        Assert.True(Physics.Raycast(origin, down, out hit));
        zone.size = Vector3.One * 3f;
        Assert.True(Physics.Raycast(origin, down, out hit));
        // The size grew to 3 around the same centre, which lifts the top to 6.5: 10 - 6.5 = 3.5.
        Assert.Equal(3.5f, hit.distance, 3);
    }

    [Fact]
    public void ARayFromHeight100DownHitsTheFloorAndTriggersUnlessTheyAreIgnored()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var floor = Floor();
        // The floor gets a layer to itself, so that the masks below can pick it without the zone,
        // which stays on the default layer.
        floor.gameObject.layer = 8;
        var zone = Zone("zone", new Vector3(0f, 50f, 0f), Vector3.One * 2f);
        var origin = new Vector3(0f, 100f, 0f);

        Assert.True(Physics.Raycast(origin, Vector3.UnitY * -1f, out var hit));
        Assert.Same(zone, hit.collider);
        // The zone's top is at 50 + 1 = 51, which is 49 below the start. A trigger counts as a hit
        // when the call says nothing about triggers.
        Assert.Equal(49f, hit.distance, 3);

        // The same ray now passes through the zone and goes on to the floor's top at 0. An
        // infinite reach is valid input.
        Assert.True(Physics.Raycast(origin, -Vector3.UnitY, out hit, float.PositiveInfinity, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore));
        Assert.Same(floor, hit.collider);
        Assert.Equal(100f, hit.distance, 3);
        Assert.Equal(new Vector3(0f, 0f, 0f), hit.point);
        Assert.Equal(Vector3.UnitY, hit.normal);
        Assert.Same(floor.transform, hit.transform);
        // The floor has a collider but no Rigidbody, so the hit has no body to report.
        Assert.Null(hit.rigidbody);

        // A call without a trigger argument follows this static switch, so the ray now reaches the
        // floor. It is put back once checked, because it applies to later queries too.
        Physics.queriesHitTriggers = false;
        Assert.True(Physics.Raycast(origin, -Vector3.UnitY, out hit));
        Assert.Same(floor, hit.collider);
        Physics.queriesHitTriggers = true;

        // Layer masks: only the floor's layer, or none of it.
        Assert.True(Physics.Raycast(origin, -Vector3.UnitY, out hit, 1000f, 1 << 8));
        Assert.Same(floor, hit.collider);
        // Nothing is on layer 9, so the ray misses although the zone and the floor are both in its
        // path.
        Assert.False(Physics.Raycast(origin, -Vector3.UnitY, 1000f, 1 << 9));
        // Too short, or starting inside the floor: no hit.
        Assert.False(Physics.Raycast(origin, -Vector3.UnitY, 99f, 1 << 8));
        Assert.False(Physics.Raycast(new Vector3(0f, -0.5f, 0f), -Vector3.UnitY, 10f, 1 << 8));
        // A zero direction finds nothing and is not an error.
        Assert.False(Physics.Raycast(origin, Vector3.Zero));
        Assert.Empty(host.log.errors);

        // Floor raised above the start: missed.
        floor.transform.position = new Vector3(0f, 150f, 0f);
        // The reach is infinite and the mask fits the floor, so the miss comes only from the floor
        // being above the start. It also shows that the move was seen without a step.
        Assert.False(Physics.Raycast(origin, -Vector3.UnitY, float.PositiveInfinity, 1 << 8));
    }

    [Fact]
    public void RaycastAllAndSphereCastSeeEverythingOnTheirWay()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var floor = Floor();
        var zone = Zone("zone", new Vector3(0f, 50f, 0f), Vector3.One * 2f);
        var ball = Ball("ball", new Vector3(0f, 20f, 0f), gravity: false);
        // At x = 0.8 with radius 0.5 this ball begins at x = 0.3, just clear of a ray going down x
        // = 0.
        var aside = Ball("aside", new Vector3(0.8f, 10f, 0f), gravity: false);

        var hits = Physics.RaycastAll(new Vector3(0f, 100f, 0f), -Vector3.UnitY);
        // Hits come nearest first: the zone's top at 51, the ball's at 20.5 and the floor's at 0,
        // seen from 100. The comparison is strict about order and also proves that the ball aside
        // is missing.
        Assert.Equal([zone, ball.GetComponent<SphereCollider>()!, floor], hits.Select(h => h.collider).ToArray());
        Assert.Equal([49f, 79.5f, 100f], hits.Select(h => MathF.Round(h.distance, 3)).ToArray());
        Assert.Same(ball, hits[1].rigidbody);
        Assert.Same(ball.transform, hits[1].transform);

        var buffer = new RaycastHit[2];
        // Three colliders are on the way but the buffer holds two, so the result is the number
        // written, not the number that could be hit.
        Assert.Equal(2, Physics.RaycastNonAlloc(new Vector3(0f, 100f, 0f), -Vector3.UnitY, buffer));
        Assert.Same(zone, buffer[0].collider);

        // A thin ray passes the ball aside by; a fat sphere does not.
        Assert.True(Physics.Raycast(new Vector3(0f, 15f, 0f), -Vector3.UnitY, out var thin));
        // The ray starts at 15, already below the first ball, so only the floor is left beneath
        // it.
        Assert.Same(floor, thin.collider);
        Assert.True(Physics.SphereCast(new Vector3(0f, 15f, 0f), 0.5f, -Vector3.UnitY, out var fat));
        Assert.Same(aside.GetComponent<SphereCollider>(), fat.collider);
        // The spheres touch when their centres are 0.5 + 0.5 = 1 apart. With 0.8 between them
        // sideways that leaves 0.6 in height, so the cast stops at y = 10.6 after about 4.4 units.
        Assert.InRange(fat.distance, 4.3f, 5f);
        // At the touch the direction from the ball's centre to the cast sphere is about (-0.8,
        // 0.6, 0), hence X below zero and Y above it.
        Assert.True(fat.normal.Y > 0f && fat.normal.X < 0f, $"the normal faces back up and away from the ball ({fat.normal})");
    }

    [Fact]
    public void AMovedTriggerBodyIsWhereItsTransformIsForAQueryOnItsLayerAfterQueriesThatCannotFindIt()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var sensor = Zone("sensor", Vector3.Zero, Vector3.One);
        sensor.gameObject.layer = 9;
        var body = sensor.gameObject.AddComponent<Rigidbody>();
        body.isKinematic = true;
        // This gives the rays on layer 0 something to hit. Without it their success would not show
        // that the query really ran.
        var ground = Ball("ground", new Vector3(0f, -5f, 0f), gravity: false);
        ground.isKinematic = true;
        Step();

        sensor.transform.position = new Vector3(4f, 0f, 0f);
        // Queries that cannot find the sensor: one on another layer, one of its layer that ignores triggers.
        Assert.True(Physics.Raycast(new Vector3(0f, 0f, 0f), -Vector3.UnitY, 10f, 1 << 0));
        Assert.Empty(Physics.OverlapSphere(new Vector3(4f, 0f, 0f), 0.5f, 1 << 9, QueryTriggerInteraction.Ignore));
        // The two queries before this one must not use up the pending move: the sensor is still
        // owed its new place when a query that can find it comes along.
        Assert.Equal([sensor], Physics.OverlapSphere(new Vector3(4f, 0f, 0f), 0.5f, 1 << 9, QueryTriggerInteraction.Collide));
        // The old place must be empty as well, or the sensor would be found twice.
        Assert.Empty(Physics.OverlapSphere(Vector3.Zero, 0.5f, 1 << 9, QueryTriggerInteraction.Collide));

        // Moved again with only other-layer queries in between, then found where it is by an every-layer query.
        sensor.transform.position = new Vector3(-4f, 0f, 0f);
        Assert.True(Physics.Raycast(Vector3.Zero, -Vector3.UnitY, 10f, 1 << 0));
        Assert.Equal([sensor], Physics.OverlapSphere(new Vector3(-4f, 0f, 0f), 0.5f, ~0, QueryTriggerInteraction.Collide));
    }

    [Fact]
    public void OverlapSphereHonoursLayerMasksAndTriggers()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var near = Ball("near", new Vector3(1f, 0f, 0f), gravity: false);
        var far = Ball("far", new Vector3(5f, 0f, 0f), gravity: false);
        var other = Ball("other", new Vector3(0f, 1f, 0f), gravity: false);
        other.gameObject.layer = 9;
        var zone = Zone("zone", new Vector3(0f, 0f, 1.2f), Vector3.One);
        var nearCollider = near.GetComponent<Collider>()!;
        var otherCollider = other.GetComponent<Collider>()!;

        // The sphere reaches 1 unit, and the three expected shapes begin 0.5, 0.5 and 0.7 away,
        // while the far ball begins at 4.5. The order of the results is part of the check.
        Assert.Equal([nearCollider, otherCollider, zone], Physics.OverlapSphere(Vector3.Zero, 1f));
        Assert.Equal([nearCollider, zone], Physics.OverlapSphere(Vector3.Zero, 1f, 1 << 0));
        Assert.Equal([nearCollider], Physics.OverlapSphere(Vector3.Zero, 1f, 1 << 0, QueryTriggerInteraction.Ignore));
        // GetMask without names adds no layer that the near ball or the zone is on, so the bit for
        // layer 9 alone decides.
        Assert.Equal([otherCollider], Physics.OverlapSphere(Vector3.Zero, 1f, LayerMask.GetMask() | (1 << 9)));

        var buffer = new Collider[8];
        Assert.Equal(3, Physics.OverlapSphereNonAlloc(Vector3.Zero, 1f, buffer));
        Assert.Same(nearCollider, buffer[0]);
        // The small sphere lies wholly inside the far ball, which counts as an overlap even though
        // the surfaces do not meet.
        Assert.True(Physics.CheckSphere(new Vector3(5f, 0f, 0f), 0.1f));
        Assert.False(Physics.CheckSphere(new Vector3(5f, 3f, 0f), 0.1f));

        // Objects moved or switched off in code are seen as they are now.
        far.transform.position = new Vector3(0f, -1f, 0f);
        zone.gameObject.SetActive(false);
        // The far ball came in and the zone went out, so the count stays at 3. That is why the
        // next line asks for the far ball by itself.
        Assert.Equal(3, Physics.OverlapSphere(Vector3.Zero, 1f).Length);
        Assert.Contains(far.GetComponent<Collider>(), Physics.OverlapSphere(Vector3.Zero, 1f));
    }

    [Fact]
    public void ShapesFollowTheirSettingsAndTheObjectsScale()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var ball = new GameObject("ball");
        ball.transform.localScale = new Vector3(3f, 1f, 1f);
        ball.AddComponent<SphereCollider>();
        var crate = new GameObject("crate");
        crate.transform.position = new Vector3(0f, 0f, 5f);
        crate.transform.localScale = Vector3.One * 2f;
        var box = crate.AddComponent<BoxCollider>();
        box.size = new Vector3(1f, 2f, 1f);
        box.center = new Vector3(0f, 1f, 0f);
        var log = new GameObject("log");
        log.transform.position = new Vector3(0f, 0f, 10f);
        var capsule = log.AddComponent<CapsuleCollider>();
        capsule.direction = 0;
        capsule.height = 4f;

        // A miss gives NaN, which equals none of the expected distances, so it fails the assertion
        // instead of passing as a number.
        float Distance(Vector3 from, Vector3 dir) => Physics.Raycast(from, dir, out var hit) ? hit.distance : float.NaN;
        // The default radius 0.5 times the X scale 3 puts the near surface at x = -1.5, which is
        // 8.5 from the start.
        Assert.Equal(8.5f, Distance(new Vector3(-10f, 0f, 0f), Vector3.UnitX), 3);
        // Scale acts on both size and centre: the height is 2 × 2 = 4 and the centre is at 1 × 2 =
        // 2, so the crate reaches from 0 to 4 and its top is 6 below the start.
        Assert.Equal(6f, Distance(new Vector3(0f, 10f, 5f), -Vector3.UnitY), 3);
        // Direction 0 lays the capsule along X. Its height of 4 includes the round ends, so it
        // begins at x = -2, and from above only its radius of 0.5 counts.
        Assert.Equal(8f, Distance(new Vector3(-10f, 0f, 10f), Vector3.UnitX), 3);
        Assert.Equal(9.5f, Distance(new Vector3(0f, 10f, 10f), -Vector3.UnitY), 3);

        // A scale animated in code and a setting changed at run time are seen by the next query.
        ball.transform.localScale = Vector3.One;
        capsule.direction = 1;
        Assert.Equal(9.5f, Distance(new Vector3(-10f, 0f, 0f), Vector3.UnitX), 3);
        // Direction 1 stands the capsule up along Y, so its top is at 2 and the ray from 10
        // travels 8.
        Assert.Equal(8f, Distance(new Vector3(0f, 10f, 10f), -Vector3.UnitY), 3);
        // The axes are 0, 1 and 2. A value outside them is reported with a single error and does
        // not throw.
        capsule.direction = 3;
        Assert.Single(host.log.errors);
    }

    [Fact]
    public void TheWorldIsMadeOnDemandAndDroppedByAReset()
    {
        using (var host = new TestHost())
        {
            host.LoadEmptyScene();
            Assert.Null(Engine.GetSystem<PhysicsSystem>());
            // With no physics system there is nothing to search, and the query answers false
            // instead of failing.
            Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitX));
            // Adding the first collider is what brings the physics system into being.
            Floor();
            Assert.NotNull(Engine.GetSystem<PhysicsSystem>());
            // Gravity is static, so this change would reach the next host if the reset left it
            // alone.
            Physics.gravity = Vector3.Zero;
        }
        using var again = new TestHost();
        again.LoadEmptyScene();
        Assert.Null(Engine.GetSystem<PhysicsSystem>());
        Assert.Equal(new Vector3(0f, -9.81f, 0f), Physics.gravity);
        // The first host's floor would lie straight below this ray, so a miss shows that the old
        // world is gone.
        Assert.False(Physics.Raycast(new Vector3(0f, 100f, 0f), -Vector3.UnitY));
    }
}

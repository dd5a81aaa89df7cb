/*
 * Checks Behaviour_Explosion, which pushes rigid bodies inside a sphere, and
 * Behaviour_SpawnPointSpawner, which places copies of templates on spawn points. Helpers build the
 * objects in an empty scene and fill in the components' fields by name. Explosion tests call
 * AddExplosion and then Step, because they read the result from the bodies' velocities. Spawner
 * tests only run a frame, in which the spawner does its work by itself, and then look at where the
 * copies stand.
 */
using Vantaworks.Tests.core;

namespace Vantaworks.Tests.misc;

using static Designer;

public class ExplosionAndSpawnerTests
{
    /// <summary>
    /// The mass of 2 sets the arithmetic of the explosion tests: velocity gained is force times
    /// direction divided by 2.
    /// </summary>
    private static Rigidbody Body(string name, Vector3 position, int layer = 0)
    {
        var rb = Ball(name, position);
        rb.mass = 2f;
        rb.gameObject.layer = layer;
        return rb;
    }

    /// <summary>
    /// Fields are named by strings, so renaming one in Behaviour_Explosion breaks these tests at
    /// run time, not at compile time.
    /// </summary>
    private static Behaviour_Explosion Explosion(params (string field, object? value)[] fields)
    {
        var explosion = new GameObject("Explosion").AddComponent<Behaviour_Explosion>();
        foreach (var (field, value) in fields) explosion.With(field, value);
        return explosion;
    }

    [Fact]
    public void AnExplosionGivesEveryBodyInRangeOnTheLayersTheSameImpulsePerCollider()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var near = Body("Near", new Vector3(1f, 0f, 0f));
        var far = Body("Far", new Vector3(0f, 0f, -4f));
        var outside = Body("Outside", new Vector3(7f, 0f, 0f));
        var otherLayer = Body("Other layer", new Vector3(-2f, 0f, 0f), layer: 9);
        var pinned = Body("Pinned", new Vector3(0f, 0f, 2f));
        pinned.isKinematic = true;
        // One body, two colliders in the sphere: two pushes.
        var twin = Body("Twin", new Vector3(0f, 3f, 0f));
        // The second collider sits at (0, 3, 1.5), about 3.35 from the centre and so within the
        // radius of 5. It has no Rigidbody of its own and counts towards its parent's body.
        var second = new GameObject("Second shape");
        second.transform.SetParent(twin.transform, false);
        second.transform.localPosition = new Vector3(0f, 0f, 1.5f);
        second.AddComponent<SphereCollider>();
        Step();
        var explosion = Explosion(("_force", 10f), ("_direction", Vector3.up), ("_radius", 5f), ("_layer", new LayerMask(1 << 0)));

        explosion.AddExplosion();
        Step();

        // Impulse 10 on mass 2: 5 units/s up, whatever the distance.
        Assert.Equal(5f, near.velocity.Y, 3);
        Assert.Equal(5f, far.velocity.Y, 3);
        Assert.Equal(10f, twin.velocity.Y, 3);
        // The push follows _direction, not the line from the centre to the body, so nothing is
        // gained along X. The exact zeros below also rely on gravity leaving these bodies alone.
        Assert.Equal(0f, near.velocity.X, 3);
        Assert.Equal(Vector3.Zero, outside.velocity);
        Assert.Equal(Vector3.Zero, otherLayer.velocity);
        Assert.Equal(Vector3.Zero, pinned.velocity);
    }

    [Fact]
    public void RandomAxesReplaceThoseOfTheDirectionWithOneDrawPerExplosionWithinMinusOneAndOne()
    {
        using var host = new TestHost(seed: 3);
        host.LoadEmptyScene();
        var a = Body("A", new Vector3(1f, 0f, 0f));
        var b = Body("B", new Vector3(-1f, 0f, 0f));
        Step();
        // Force 2 on mass 2 makes the velocity equal to the direction used, so the drawn axes can
        // be read straight from it. The 7s lie outside -1 to 1 and would show at once if they were
        // kept, while Y has no random flag and must stay 1.
        var explosion = Explosion(("_force", 2f), ("_direction", new Vector3(7f, 1f, 7f)), ("_radius", 3f), ("_layer", LayerMask.everything), ("_randomX", true), ("_randomZ", true));

        explosion.AddExplosion();
        Step();

        // The bodies stand on opposite sides of the centre; equal velocities mean the draw is made
        // once per explosion, not once per body.
        Assert.Equal(a.velocity, b.velocity);
        Assert.Equal(1f, a.velocity.Y, 3);
        Assert.InRange(a.velocity.X, -1f, 1f);
        Assert.InRange(a.velocity.Z, -1f, 1f);
        Assert.NotEqual(a.velocity.X, a.velocity.Z);
    }

    [Fact]
    public void AnExplosionWithoutLayersOrRadiusPushesNothingAndDrawsItsRadiusOnlyWhenAsked()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var body = Body("Body", Vector3.Zero);
        Step();
        // Both explosions reach the body with their radius. Leaving _layer unset is what stops
        // them from pushing it.
        var quiet = Explosion(("_force", 10f), ("_direction", Vector3.up), ("_radius", 5f));
        var drawn = Explosion(("_force", 10f), ("_direction", Vector3.up), ("_drawRadius", true), ("_radius", 2.5f), ("_editorDrawColor", Color.yellow));
        drawn.transform.position = new Vector3(0f, 1f, 0f);

        quiet.AddExplosion();
        drawn.AddExplosion();
        Step();
        Assert.Equal(Vector3.Zero, body.velocity);

        DebugOverlay.visible = true;
        try
        {
            DebugOverlay.Rebuild();
            Assert.Equal([new DebugSphere(new Vector3(0f, 1f, 0f), 2.5f, Color.yellow, false)], DebugOverlay.spheres);
        }
        finally
        {
            // DebugOverlay is static, so it must be hidden and rebuilt even when the assertion
            // fails, or its spheres would leak into later tests.
            DebugOverlay.visible = false;
            DebugOverlay.Rebuild();
        }
    }

    private static (Behaviour_SpawnPointSpawner spawner, Transform[] points) Spawner(params SpawnableTemplate[] entries)
    {
        // The coordinate sums are 1, 2 and 3, which gives the points an unambiguous sort order,
        // and none lies at the origin, where surplus copies go.
        var points = new[] { new Vector3(1f, 0f, 0f), new Vector3(0f, 2f, 0f), new Vector3(0f, 0f, 3f) }
            .Select((p, i) =>
            {
                var go = new GameObject("Point " + i);
                go.transform.position = p;
                return go.transform;
            })
            .ToArray();
        var spawner = new GameObject("Spawner").AddComponent<Behaviour_SpawnPointSpawner>()
            .With("_spawnableTemplates", entries.ToList())
            .With("_spawnPoints", points.Cast<Transform?>().ToList());
        return (spawner, points);
    }

    private static List<Vector3> PositionsUnder(Transform parent)
    {
        var result = new List<Vector3>();
        for (var i = 0; i < parent.childCount; i++) result.Add(parent.GetChild(i).position);
        return result;
    }

    [Fact]
    public void TheSpawnerPlacesEachCopyOnADifferentPointAndMinusOneTakesThePointsLeft()
    {
        using var host = new TestHost(seed: 11);
        host.LoadEmptyScene();
        var x = GameObject.CreateTemplate("X");
        var y = GameObject.CreateTemplate("Y");
        var xs = new GameObject("Xs").transform;
        var ys = new GameObject("Ys").transform;
        // With three points, X takes 2, the -1 entry takes the 1 left and the 0 entry adds
        // nothing, so Ys ends with one child.
        var (_, points) = Spawner(new SpawnableTemplate(x, 2, xs), new SpawnableTemplate(y, -1, ys), new SpawnableTemplate(y, 0, ys));

        host.Frame();

        var placed = PositionsUnder(xs).Concat(PositionsUnder(ys)).ToList();
        Assert.Equal(2, xs.childCount);
        Assert.Equal(1, ys.childCount);
        // Which copy gets which point is random, so both sides are sorted before comparing.
        // Equality then means that each point was used exactly once.
        Assert.Equal(points.Select(p => p.position).OrderBy(p => p.X + p.Y + p.Z), placed.OrderBy(p => p.X + p.Y + p.Z));
        Assert.Equal("X(Clone)", xs.GetChild(0).name);
    }

    [Fact]
    public void CopiesBeyondTheSpawnPointsStandAtTheWorldOriginAndAnEntryWithoutTemplateIsReported()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var x = GameObject.CreateTemplate("X");
        x.AddComponent<Behaviour_CallLog>();
        // The entry without a template must not use up points: the five X copies still fill all
        // three and leave 5 - 3 = 2 at the origin.
        var (_, points) = Spawner(new SpawnableTemplate(null, 2), new SpawnableTemplate(x, 5));

        host.Frame();

        // Behaviour_CallLog serves here as a marker for finding the copies. The count of 5 also
        // shows that the template itself is not among the results.
        var copies = EngineObject.FindObjectsOfType<Behaviour_CallLog>().Select(c => c.transform).ToList();
        Assert.Equal(5, copies.Count);
        Assert.All(copies, c => Assert.Null(c.parent));
        Assert.Equal(2, copies.Count(c => c.position == Vector3.Zero));
        Assert.Equal(points.Select(p => p.position).ToHashSet(), copies.Where(c => c.position != Vector3.Zero).Select(c => c.position).ToHashSet());
        Assert.Single(host.log.errors);
    }
}

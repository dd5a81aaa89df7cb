/*
 * Exercises grid path finding at two levels. The graph tests turn drawn rows into a GridGraph,
 * search it and check the waypoints against that same graph. The scene tests go through PathFinder
 * and PathAgent: the Agent helper builds floor, grid and walker, a DestinationSetter is given the
 * target, and host frames move everything on. A scene test creates its TestHost before it loads a
 * scene or makes an object.
 */
namespace Vantaworks.Platform.Tests.Navigation;

public class PathFindingTests
{
    /// <summary>A graph of unit nodes whose node (0, 0) sits at the world origin; '#' is blocked, rows listed from z = 0 up.</summary>
    private static GridGraph Graph(params string[] rows)
    {
        var w = rows[0].Length;
        var d = rows.Length;
        // The last argument is the centre of the grid, half the node span from its first node: 7
        // by 7 rows give (3, 0, 3). Node indices and world X and Z then coincide, which the
        // rounding in AssertWalkable relies on.
        var g = new GridGraph(w, d, 1f, new Vector3((w - 1) * 0.5f, 0f, (d - 1) * 0.5f));
        g.Fill(true);
        for (var z = 0; z < d; z++)
        {
            for (var x = 0; x < w; x++) g.SetWalkable(x, z, rows[z][x] != '#');
        }
        return g;
    }

    private static Vector3 P(float x, float z) => new(x, 0f, z);

    /// <summary>Walks each segment in a thin corridor: every sampled point must lie on a walkable node's cell, so no blocked corner is grazed.</summary>
    private static void AssertWalkable(GridGraph g, List<Vector3> path)
    {
        for (var i = 1; i < path.Count; i++)
        {
            var a = path[i - 1];
            var b = path[i];
            var dir = b - a;
            // The direction turned a quarter in the XZ plane and cut to 0.03: a segment along X
            // gets a side of (0, 0, 0.03). Two equal neighbouring waypoints would have no
            // direction and give NaN here.
            var side = Vector3.Normalize(new Vector3(-dir.Z, 0f, dir.X)) * 0.03f;
            for (var s = 0; s <= 200; s++)
            {
                var p = Vector3.Lerp(a, b, s / 200f);
                foreach (var q in new[] { p, p + side, p - side })
                {
                    // Nodes stand on whole numbers, so rounding finds the node whose cell holds
                    // the point: 2.6 belongs to node 3.
                    var (x, z) = ((int)MathF.Round(q.X), (int)MathF.Round(q.Z));
                    Assert.True(g.IsWalkable(x, z), $"segment {a}→{b} crosses blocked node ({x}, {z})");
                }
            }
        }
    }

    /// <summary>
    /// Columns: label, rows, start, goal, exact waypoints (null where the route itself is left
    /// open), end point, and whether the search counts as complete. A goal moved to the nearest
    /// walkable node still counts as complete; the sealed pocket does not, though FindPath returns
    /// true there too.
    /// </summary>
    public static TheoryData<string, string[], Vector3, Vector3, Vector3[]?, Vector3, bool> Cases => new()
    {
        {
            // A wall with its end at (3, 4): the way round passes its corner square, never across it.
            "detour round a wall",
            [".......", ".......", "...#...", "...#...", "...#...", ".......", "......."],
            P(1, 3), P(5, 3), null, P(5, 3), true
        },
        {
            "L-shaped corridor keeps its corners only",
            ["#######", "#.....#", "#####.#", "#####.#", "#####.#", "#####.#", "#######"],
            P(1, 1), P(5, 5), [P(1, 1), P(5, 1), P(5, 5)], P(5, 5), true
        },
        {
            "goal on a blocked node ends on the nearest walkable one",
            [".......", ".......", ".......", ".....#.", ".......", ".......", "......."],
            P(0, 3), P(5.2f, 3), null, P(6, 3), true
        },
        {
            "goal off the graph ends on the nearest walkable node",
            [".......", ".......", ".......", ".......", ".......", ".......", "......."],
            P(0, 3), P(12, 3.1f), null, P(6, 3), true
        },
        {
            // The pocket at (5, 5) is walkable but sealed: the nearest reachable nodes are 2 away; the lowest index wins.
            "goal in a walled-off pocket ends at the reachable node nearest it",
            [".........", ".........", ".........", ".........", "....###..", "....#.#..", "....###..", ".........", "........."],
            P(0, 0), P(5, 5), null, P(5, 3), false
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void PathsSnapDetourAndPull(string what, string[] rows, Vector3 from, Vector3 to, Vector3[]? expected, Vector3 end, bool complete)
    {
        var g = Graph(rows);
        var path = new List<Vector3>();
        Assert.True(g.FindPath(from, to, path, out var reached), what);
        Assert.Equal(complete, reached);
        if (expected is not null) Assert.Equal(expected, path);
        Assert.Equal(from, path[0]);
        // For the blocked goal at (5.2, 3), node (6, 3) is 0.8 away, (5, 2) about 1.02 and (4, 3)
        // 1.2. For the pocket, (5, 3), (3, 5), (7, 5) and (5, 7) tie, with indices 32, 48, 52 and
        // 68 in a grid 9 wide, so (5, 3) wins.
        Assert.True(Vector3.Distance(end, path[^1]) < 1e-4f, $"{what}: ends at {path[^1]}");
        AssertWalkable(g, path);
        // String pulling: no waypoint could be skipped by a straight walkable line.
        for (var i = 2; i < path.Count; i++)
        {
            var (ax, az) = g.NodeAt(path[i - 2]);
            var (bx, bz) = g.NodeAt(path[i]);
            // LineWalkable takes flat indices, z * width + x. In the L-shaped corridor (1, 1) and
            // (5, 5) become 8 and 40, and the straight line between them hits the wall, so the
            // corner (5, 1) is needed.
            Assert.False(g.LineWalkable(az * g.width + ax, bz * g.width + bx), $"{what}: waypoint {path[i - 1]} could be skipped");
        }
        // The same search twice gives the same path (fixed tie-breaks, reused buffers).
        var again = new List<Vector3>();
        g.FindPath(from, to, again, out _);
        Assert.Equal(path, again);
    }

    [Fact]
    public void ARescanAvoidsANewCrate()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        PhysicsTests.PhysicsTestKit.Floor(0f, 9f).gameObject.layer = 8;
        var finder = new GameObject("Path Finder").AddComponent<PathFinder>();
        // Only the floor layer carries walkers: the crate's top is no floor.
        var g = new GridGraph(9, 5, 1f, Vector3.Zero) { floorMask = 1 << 8 };
        // Nine by five nodes centred on the origin: node (4, 2) stands at X = 0, (6, 2) at X = 2
        // and (2, 2) at X = -2, all on Z = 0.
        finder.AddGraph(g);
        host.Frame();
        var path = new List<Vector3>();
        finder.FindPath(P(-4, 0), P(4, 0), path, out _);
        Assert.Equal([P(-4, 0), P(4, 0)], path);

        var crate = new GameObject("Crate");
        crate.transform.position = new Vector3(0f, 0.5f, 0f);
        // Three units deep, the crate spans Z from -1.5 to 1.5, so the way round has to use the
        // outer rows at Z = -2 or 2.
        crate.AddComponent<BoxCollider>().size = new Vector3(1f, 1f, 3f);
        // Moving bodies and triggers never block a node.
        var ball = PhysicsTests.PhysicsTestKit.Ball("Ball", new Vector3(2f, 0.5f, 0f));
        ball.useGravity = false;
        PhysicsTests.PhysicsTestKit.Zone("Zone", new Vector3(-2f, 0.5f, 0f), Vector3.One);
        finder.Scan();

        Assert.False(g.IsWalkable(4, 2));
        Assert.True(g.IsWalkable(6, 2));
        Assert.True(g.IsWalkable(2, 2));
        finder.FindPath(P(-4, 0), P(4, 0), path, out var complete);
        Assert.True(complete);
        Assert.True(path.Count > 2);
        foreach (var p in path) Assert.True(MathF.Abs(p.Z) >= 2f || MathF.Abs(p.X) >= 1f, $"waypoint {p} is on the crate");
        Assert.Empty(host.log.errors);
    }

    /// <summary>
    /// How the walker is moved: by a Rigidbody, by a CharacterController, or with neither, which
    /// leaves just its transform.
    /// </summary>
    public enum Drive { Body, CapsuleMover, Transform }

    /// <summary>
    /// Returns a walker without a target; the test sets one through the setter. It loads a new
    /// scene, so a test makes its goal after this call.
    /// </summary>
    private static (PathAgent agent, DestinationSetter setter) Agent(TestHost host, Drive drive, Vector3 at)
    {
        host.LoadEmptyScene();
        PhysicsTests.PhysicsTestKit.Floor(0f, 30f);
        var finder = new GameObject("Path Finder").AddComponent<PathFinder>();
        // An even count has no middle node, so the centre is moved by half a unit: the nodes then
        // stand on whole numbers from -14 to 15.
        finder.AddGraph(new GridGraph(30, 30, 1f, new Vector3(0.5f, 0f, 0.5f)));
        var go = new GameObject("Walker");
        go.transform.position = at;
        switch (drive)
        {
            case Drive.Body:
                go.AddComponent<CapsuleCollider>().center = new Vector3(0f, 1f, 0f);
                go.AddComponent<Rigidbody>().constraints = RigidbodyConstraints.FreezeRotation;
                break;
            case Drive.CapsuleMover:
                go.AddComponent<CharacterController>().center = new Vector3(0f, 1f, 0f);
                break;
        }
        var agent = go.AddComponent<PathAgent>();
        agent.maxSpeed = 2f;
        agent.endReachedDistance = 0.25f;
        return (agent, go.AddComponent<DestinationSetter>());
    }

    [Theory]
    [InlineData(Drive.Body)]
    [InlineData(Drive.CapsuleMover)]
    [InlineData(Drive.Transform)]
    public void TheAgentKeepsToItsSpeedAndStopsDeadOnArrival(Drive drive)
    {
        using var host = new TestHost();
        var (agent, setter) = Agent(host, drive, new Vector3(-6f, 0f, 0f));
        var goal = new GameObject("Goal").transform;
        goal.position = new Vector3(6f, 0f, 2f);
        setter.target = goal;
        var fastest = 0f;
        // The way is about 12.2 units, some 6.1 s at speed 2; 600 frames of 1/60 s allow 10 s
        // before the test gives up.
        for (var i = 0; i < 600 && !agent.reachedDestination; i++)
        {
            host.Frame();
            var v = agent.velocity;
            fastest = MathF.Max(fastest, new Vector2(v.X, v.Z).Length());
        }
        Assert.True(agent.reachedDestination, $"{drive}: not there, at {agent.transform.position}");
        Assert.InRange(fastest, 1.8f, 2.05f);
        host.Frame(3);
        var p = agent.transform.position;
        // The agent may stop anywhere within its endReachedDistance of 0.25; the rest is slack.
        Assert.True(new Vector2(p.X - 6f, p.Z - 2f).Length() <= 0.26f, $"{drive}: stopped at {p}");
        var still = agent.velocity;
        Assert.True(new Vector2(still.X, still.Z).Length() < 1e-3f, $"{drive}: still moving at {still}");
        // Facing where it went.
        Assert.True(Vector3.Dot(agent.transform.forward, Vector3.Normalize(new Vector3(12f, 0f, 2f))) > 0.9f);
        Assert.Empty(host.log.errors);
    }

    [Fact]
    public void TheAgentFollowsAMovingTargetAndStopsWhenDisabledOrTargetless()
    {
        using var host = new TestHost();
        var (agent, setter) = Agent(host, Drive.Body, new Vector3(0f, 0f, -8f));
        var goal = new GameObject("Goal").transform;
        goal.position = new Vector3(0f, 0f, 8f);
        setter.target = goal;
        host.Advance(2f);
        // The target runs off sideways, slower than the agent.
        for (var i = 0; i < 600; i++)
        {
            // 0.025 a frame is 1.5 units a second against the agent's 2. The run ends at X =
            // 6.975.
            goal.position = new Vector3(-8f + i * 0.025f, 0f, 8f);
            host.Frame();
        }
        var p = agent.transform.position;
        Assert.True(Vector3.Distance(new Vector3(p.X, 0f, p.Z), goal.position) < 1f, $"agent at {p}, target at {goal.position}");

        goal.position = new Vector3(8f, 0f, -8f);
        host.Advance(0.5f);
        agent.enabled = false;
        host.Frame(2);
        var body = agent.GetComponent<Rigidbody>()!;
        Assert.True(new Vector2(body.velocity.X, body.velocity.Z).Length() < 1e-3f);

        agent.enabled = true;
        host.Advance(0.5f);
        // Takes the target away while the agent is walking: the destination has to go with it, and
        // the walking speed too.
        EngineObject.Destroy(goal.gameObject);
        host.Frame(2);
        Assert.False(agent.hasDestination);
        Assert.True(new Vector2(body.velocity.X, body.velocity.Z).Length() < 1e-3f);
        Assert.Empty(host.log.errors);
    }

    [Fact]
    public void AKnockBackActsOnAWalkingBodyAndGravityIsKept()
    {
        using var host = new TestHost();
        var (agent, setter) = Agent(host, Drive.Body, new Vector3(-6f, 1f, 0f));
        var goal = new GameObject("Goal").transform;
        goal.position = new Vector3(6f, 0f, 0f);
        setter.target = goal;
        host.Advance(1f);
        var body = agent.GetComponent<Rigidbody>()!;
        // The walker started 1 unit up, so standing near 0 after a second shows that walking did
        // not cancel its fall.
        Assert.InRange(body.position.Y, -0.05f, 0.1f);
        // The route runs along X, so speed along Z comes from the push: 8 at first, still above 4
        // after three frames, below 0.5 a second later.
        body.AddForce(new Vector3(0f, 0f, 8f), ForceMode.VelocityChange);
        host.Frame(3);
        // The push is eased out, not wiped at the next step.
        Assert.True(body.velocity.Z > 4f, $"velocity {body.velocity}");
        host.Advance(1f);
        Assert.True(MathF.Abs(body.velocity.Z) < 0.5f, $"velocity {body.velocity}");
    }
}

/*
 * Checks how agents search for targets, follow them, wander and stop. ProbeAgent records the time
 * of its virtual calls and opens protected methods to the tests, while the Agent helper builds the
 * world around it: game manager, registry, path graph and the agent itself. Tests then advance the
 * host's clock and compare call times, events and the current destination. Much depends on timers,
 * so the amounts of time advanced are chosen to fall between two due times.
 */
using Vantaworks.Tests.core;

namespace Vantaworks.Tests.agents;

/// <summary>An agent that writes down when its virtual operations run and lets tests reach its protected ones.</summary>
internal class ProbeAgent : Behaviour_Agent
{
    public readonly List<(string what, float at)> calls = new();

    /// <summary>
    /// Does not call the base method, unlike the overrides below, which record the call and then
    /// let the real behaviour run.
    /// </summary>
    protected override void FindTargetWithCustomMethod() => calls.Add(("Custom", Time.time));

    protected override void FreeWalking()
    {
        calls.Add(("FreeWalking", Time.time));
        base.FreeWalking();
    }

    protected override void CheckIsMoving()
    {
        calls.Add(("CheckIsMoving", Time.time));
        base.CheckIsMoving();
    }

    public bool Draw() => CanFollow();

    public void Follow(GameObject target) => TryToFollowTarget(target);

    public GameObject Random() => RandomTarget();

    /// <summary>
    /// Gives the call times for one name in the order they happened, because entries are only ever
    /// appended.
    /// </summary>
    public float[] Times(string what) => calls.Where(c => c.what == what).Select(c => c.at).ToArray();
}

public class AgentTests
{
    /// <summary>A game manager, a registry with the given search, and an agent at <paramref name="at"/> with a path agent and destination setter.</summary>
    private static ProbeAgent Agent(TestHost host, Manager_Agents.FindMethod method, Vector3 at = default, Action<ProbeAgent>? configure = null, int graphWidth = 100)
    {
        host.LoadEmptyScene();
        new GameObject("Game Manager").AddComponent<GameManager>();
        var agents = new GameObject("Agents");
        // The registry and its path finder are in place before the agent is created.
        var registry = agents.AddComponent<Manager_Agents>().With("_findMethod", method);
        var finder = agents.AddComponent<PathFinder>();
        // A square grid with cells of size 1 around the origin, made walkable throughout by Fill.
        finder.AddGraph(new GridGraph(graphWidth, graphWidth, 1f, Vector3.Zero));
        finder.graph!.Fill(true);
        registry.With("_pathFinder", finder);
        var go = new GameObject("Agent");
        go.transform.position = at;
        go.AddComponent<PathAgent>();
        go.AddComponent<DestinationSetter>();
        var agent = go.AddComponent<ProbeAgent>();
        // Runs before the first frame, so the settings are there when the first timers come due.
        configure?.Invoke(agent);
        return agent;
    }

    private static int Count(SceneEvent e)
    {
        var n = 0;
        e.AddListener(() => n++);
        return n;
    }

    [Fact]
    public void TimersStartAtTheirFirstDelaysAndRepeatByName()
    {
        using var host = new TestHost();
        var agent = Agent(host, Manager_Agents.FindMethod.CustomMethod);
        host.Advance(1.25f);
        // Times within a frame of 0.5, 0.8, 1.1 and 0.1, 0.6, 1.1.
        Assert.Equal([0.5f, 0.8f, 1.1f], agent.Times("Custom").Select(t => MathF.Round(t * 20f) / 20f));
        Assert.Equal([0.1f, 0.6f, 1.1f], agent.Times("CheckIsMoving").Select(t => MathF.Round(t * 20f) / 20f));
        Assert.Equal(0.1f, MathF.Round(agent.Times("FreeWalking")[0] * 20f) / 20f);
        Assert.Empty(host.log.errors);
    }

    [Theory]
    [InlineData(10f, 0.11)]
    [InlineData(0f, 0.01)]
    [InlineData(-1f, 0.0)]
    [InlineData(99f, 1.0)]
    public void FollowingIsADrawFrom0To99(float probability, double expected)
    {
        using var host = new TestHost(3);
        var agent = Agent(host, Manager_Agents.FindMethod.Distance, configure: a => a.With("_probabilityToFollow", probability));
        var follows = 0;
        // The draw is a whole number and counts when it is not above the probability: 10 accepts 0
        // to 10, which is 11 of 100, and 0 still accepts one. With 20000 draws the spread at 0.11
        // is about 0.002, well inside the tolerance of 0.01.
        for (var i = 0; i < 20000; i++) follows += agent.Draw() ? 1 : 0;
        Assert.InRange(follows / 20000.0, expected - 0.01, expected + 0.01);
    }

    [Fact]
    public void TheDistanceSearchTakesTheEarlierOfEqualTargetsAndNeedsStrictlyCloser()
    {
        using var host = new TestHost();
        // A probability of 100 accepts all draws. The distance moved cannot fall below -1, so the
        // stuck check stays quiet, and a speed of 0 keeps the agent at the origin where the
        // distances are exact.
        var agent = Agent(host, Manager_Agents.FindMethod.Distance, configure: a => a.With("_probabilityToFollow", 100f).With("_stoppedDistanceCheckThreshold", -1f).With("_moveSpeed", 0f));
        var registry = Manager_Agents.instance!;
        var edge = new GameObject("Edge");
        edge.transform.position = new Vector3(0f, 0f, 20f);
        registry.AddTarget(edge);
        host.Advance(0.55f);
        // The search due at 0.5 has run by now, and a target at exactly 20 is not close enough.
        Assert.NotSame(edge, agent.destination);

        var first = new GameObject("First");
        first.transform.position = new Vector3(5f, 0f, 0f);
        var second = new GameObject("Second");
        second.transform.position = new Vector3(0f, 0f, -5f);
        registry.AddTarget(first);
        registry.AddTarget(second);
        host.Advance(0.35f);
        // Both are 5 away, so the one added first wins; the second would have to be strictly
        // closer to replace it.
        Assert.Same(first, agent.destination);
        Assert.False(agent.lookingForTarget);
    }

    [Fact]
    public void AFollowedTargetSwitchingOffIsAnArrivalThenACoolDown()
    {
        using var host = new TestHost();
        var agent = Agent(host, Manager_Agents.FindMethod.Distance, configure: a => a.With("_probabilityToFollow", 100f).With("_stoppedDistanceCheckThreshold", -1f));
        var target = new GameObject("Target");
        target.transform.position = new Vector3(8f, 0f, 0f);
        Manager_Agents.instance!.AddTarget(target);
        host.Advance(0.55f);
        Assert.Same(target, agent.destination);
        var reached = 0;
        agent.onReachTarget.AddListener(() => reached++);

        target.SetActive(false);
        host.Frame();
        // The listener was added after the target was picked up, so the one arrival counted comes
        // from switching the target off.
        Assert.Equal(1, reached);
        Assert.True(agent.inReachedCoolDown);
        Assert.True(agent.lookingForTarget);
        Assert.Equal("Random Target", agent.destination?.name);
        host.Advance(4.9f);
        // The cool-down lasts 5 seconds: it still holds after 4.9 and has ended after 5.1.
        Assert.True(agent.inReachedCoolDown);
        host.Advance(0.2f);
        Assert.False(agent.inReachedCoolDown);
    }

    [Fact]
    public void ABlockedAgentArrivesAtEveryStuckCheck()
    {
        using var host = new TestHost();
        var agent = Agent(host, Manager_Agents.FindMethod.Distance, configure: a => a.With("_moveSpeed", 0f));
        var reached = 0;
        agent.onReachTarget.AddListener(() => reached++);
        // Nothing moves it: checks at 0.1 (first, from far below), 0.6, 1.1, 1.6.
        host.Advance(1.65f);
        // Four checks but three arrivals, since the first compares with a far-off starting value
        // and sees a large move.
        Assert.Equal(3, reached);
        Assert.True(agent.Times("FreeWalking").Length >= 4);
    }

    [Fact]
    public void EveryFoundTargetSchedulesItsOwnReEnable()
    {
        using var host = new TestHost();
        var agent = Agent(host, Manager_Agents.FindMethod.Distance, configure: a => a.With("_probabilityToFollow", 100f));
        var target = new GameObject("Target");
        host.Frame();
        var lost = 0;
        agent.onLostTarget.AddListener(() => lost++);
        agent.Follow(target);
        host.Advance(3f);
        agent.Follow(target);
        host.Advance(7.1f);
        // Each follow has its own delay of 10 seconds. The first call, near 0, ends at about 10,
        // and the second, made at 3, does not cancel or postpone it but fires by itself at about
        // 13.
        Assert.Equal(1, lost);
        host.Advance(3f);
        Assert.Equal(2, lost);
    }

    [Fact]
    public void AfterAWinNothingMovesAndNoTimerFires()
    {
        using var host = new TestHost();
        var agent = Agent(host, Manager_Agents.FindMethod.CustomMethod);
        host.Advance(1f);
        GameManager.instance!.PlayGame();
        GameManager.instance.WinGame();
        // Taken straight after the win with no frame between, so any later call would show up as a
        // difference.
        var calls = agent.calls.Count;
        host.Advance(3f);
        Assert.Equal(calls, agent.calls.Count);
        Assert.False(agent.enabled);
        Assert.False(agent.GetComponent<PathAgent>()!.enabled);
        Assert.False(agent.GetComponent<DestinationSetter>()!.enabled);
        // Asked separately because a disabled component does not by itself show that its timers
        // are cancelled.
        Assert.False(agent.IsInvoking());
    }

    [Theory]
    [InlineData(30f, 25f, 0f)] // beyond the bound of 19
    [InlineData(-30f, 19f, -19f)]
    [InlineData(0f, 25f, 0f)] // a draw at the origin has no direction: the origin, not NaN
    public void FreeWalkPointsLieOnTheCircleWithinTheGraph(float x, float distance, float expectedX)
    {
        using var host = new TestHost();
        // A radius of 0 takes chance out of the draw, so the point depends only on the agent's own
        // position. That gives a direction from the origin, which is then scaled to the distance.
        var agent = Agent(host, Manager_Agents.FindMethod.Distance, new Vector3(x, 0f, 0f), a => a.With("_radiusRandomMoviment", 0f).With("_distanceMoveRandom", distance), graphWidth: 40);
        host.Frame();
        var point = agent.Random();
        // From x 30 the point would be at 25, past the bound of 40 / 2 - 1 = 19, and the
        // coordinate goes to 0 instead of being clamped to 19. From -30 it is at -19, which is on
        // the bound and kept.
        Assert.Equal(new Vector3(expectedX, 0f, 0f), point.transform.position);
        Assert.Equal(0f, Behaviour_Agent.Bound(25f, 40));
        Assert.Equal(-19f, Behaviour_Agent.Bound(-19f, 40));
    }

    [Fact]
    public void WithoutARegistryTheAgentWarnsOnceAndStillWalks()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var go = new GameObject("Agent");
        go.AddComponent<PathAgent>();
        go.AddComponent<DestinationSetter>();
        var agent = go.AddComponent<ProbeAgent>();
        host.Advance(1f);
        // One for the registry, one for the path agent, which then walks straight.
        Assert.Equal(2, host.log.warnings.Count);
        Assert.Contains("no agent registry", host.log.warnings[0]);
        Assert.Empty(host.log.errors);
        Assert.NotEmpty(agent.Times("FreeWalking"));
        Assert.NotEqual(Vector3.Zero, go.transform.position);
    }
}

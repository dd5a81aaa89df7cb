/*
 * Checks how enemy brains choose where to go: away from a danger, towards items, or after another
 * agent while hunting. All but one of the tests call Arena first, for the registry, path finder
 * and shared events, then Enemy for the agents, and let the host run before giving orders, because
 * agents subscribe in their first frame. Results are read from the DestinationSetter through
 * Destination, from the hunting flag, and from the weight of the agent's target component. Hunting
 * spreads between agents through the shared events, while a weight belongs to one agent.
 */
using Vantaworks;

namespace Parrivo.Tests.arena;

public class ArenaEnemyTests
{
    /// <summary>A game manager, the agent registry (custom search) with the shared events, and a path finder over a 20 × 20 floor.</summary>
    private static Behaviour_PRV_TargetSubsribeEvent Arena(TestHost host)
    {
        host.LoadEmptyScene();
        Tags.Add(Behaviour_PRV_DangerDetection.DangerTag);
        new GameObject("Game Manager").AddComponent<GameManager>();
        // The slab is 1 high and centred at -0.5, so its top lies at y = 0, the height at which
        // the agents stand.
        ArenaTestKit.Floor(new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f));
        var agents = new GameObject("Agents");
        var finder = agents.AddComponent<PathFinder>();
        // The mask holds the single bit of the kit's floor layer, so a graph node depends on the
        // slab above and not on agents or balls, which are left on other layers.
        finder.AddGraph(new GridGraph(20, 20, 1f, Vector3.Zero) { floorMask = 1 << ArenaTestKit.FloorLayer });
        agents.AddComponent<Manager_Agents>().With("_findMethod", Manager_Agents.FindMethod.CustomMethod).With("_pathFinder", finder);
        return agents.AddComponent<Behaviour_PRV_TargetSubsribeEvent>();
    }

    /// <summary>An enemy brain standing at <paramref name="at"/> (speed 0) that never counts as stuck and always follows, with its own target component.</summary>
    private static Behaviour_PRV_Agent Enemy(string name, Vector3 at, GameObject? detector = null, GameObject? baseBall = null)
    {
        // Everything is set on a template and only the copy goes into the scene, so the brain
        // wakes with its fields filled in.
        var template = GameObject.CreateTemplate(name);
        template.transform.position = at;
        template.AddComponent<PathAgent>();
        template.AddComponent<DestinationSetter>();
        var target = template.AddComponent<Behaviour_TargetSubscribe>();
        target.SetWeight(1);
        // A distance cannot fall below -1, so the stopped check cannot fire for an agent that
        // stands still at speed 0; without this a stuck agent could pick another destination in
        // the middle of a test.
        template.AddComponent<Behaviour_PRV_Agent>()
            .With("_targetSubscribe", target)
            .With("_stoppedDistanceCheckThreshold", -1f)
            .With("_moveSpeed", 0f)
            .With("_probabilityToFollow", 100f)
            .With("_dangerDetectorTemplate", detector)
            .With("_baseBall", baseBall);
        return EngineObject.Instantiate(template).GetComponent<Behaviour_PRV_Agent>()!;
    }

    /// <summary>
    /// Gives null while no target is set, so a test can compare it without a check of its own; a
    /// missing DestinationSetter throws instead.
    /// </summary>
    private static GameObject? Destination(Behaviour_PRV_Agent agent) => agent.GetComponent<DestinationSetter>()!.target?.gameObject;

    /// <summary>
    /// The danger starts at (0, 0, -4) and moves along z, so its path is the line x = 0. An agent
    /// at x = 3 is sent to x = 5 and one at x = -3 to x = -5, each further out on its own side.
    /// With no movement there is no path to take a side from, and the escape point is the origin.
    /// </summary>
    [Theory]
    [InlineData(3f, 1f, 5f)]
    [InlineData(-3f, 1f, -5f)]
    [InlineData(3f, 0f, 0f)] // a danger that has not moved: the origin, never NaN
    public void AnAgentEscapesToTheSideOfTheDangersPath(float agentX, float dangerMoves, float escapeX)
    {
        using var host = new TestHost();
        Arena(host);
        var agent = Enemy("Enemy", new Vector3(agentX, 0f, 0f));
        var danger = new GameObject("Ball");
        danger.transform.position = new Vector3(0f, 0f, -4f);
        host.Advance(1f);
        agent.SetDanger(danger);
        // The move must come after SetDanger: the agent learns the direction from how far the
        // danger shifts once it has been told of it, which is why a shift of 0 leaves it without
        // one.
        danger.transform.position += new Vector3(0f, 0f, dangerMoves);
        host.Advance(0.12f);
        Assert.Same(agent.escapeTarget, Destination(agent));
        Assert.Equal(new Vector3(escapeX, 0f, 0f), agent.escapeTarget!.transform.position);
        // A bad escape point would reach the agent's own position only once it walks, so it gets
        // another second before the position is tested for NaN and infinity.
        host.Advance(1f);
        var p = agent.transform.position;
        Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), $"agent at {p}");
        Assert.Empty(host.log.errors);
    }

    /// <summary>
    /// Here nobody calls SetDanger: the trigger sphere has to notice the tagged ball by physics and
    /// pass it on to the agent.
    /// </summary>
    [Fact]
    public void TheDetectorSeesADamagerComingAndTheAgentStepsAside()
    {
        using var host = new TestHost();
        Arena(host);
        var detector = GameObject.CreateTemplate("Detector");
        // Kinematic, so gravity and contacts do not carry the detector away, while its trigger
        // still reports bodies that enter.
        detector.AddComponent<Rigidbody>().isKinematic = true;
        var sphere = detector.AddComponent<SphereCollider>();
        sphere.isTrigger = true;
        sphere.radius = 2f;
        detector.AddComponent<Behaviour_PRV_DangerDetection>();
        var agent = Enemy("Enemy", new Vector3(1f, 0f, 0f), detector);
        host.Advance(1f);
        var ball = new GameObject("Ball") { tag = Behaviour_PRV_DangerDetection.DangerTag };
        ball.transform.position = new Vector3(0f, 0.5f, -6f);
        ball.AddComponent<SphereCollider>().radius = 0.3f;
        var body = ball.AddComponent<Rigidbody>();
        body.useGravity = false;
        body.velocity = new Vector3(0f, 0f, 6f);
        // At 6 units a second the ball covers 5.4 in 0.9 s, from z = -6 to z = -0.6, so it is
        // close to the agent but has not yet passed it.
        host.Advance(0.9f);
        Assert.Same(agent.escapeTarget, Destination(agent));
        // The agent stands at x = 1, right of the ball's path along x = 0, hence +5. Three
        // decimals are enough, as the direction comes from simulated motion.
        Assert.Equal(5f, agent.escapeTarget!.transform.position.X, 3);
    }

    [Fact]
    public void VulnerabilityPutsEveryAgentOnTheHuntAndAnyRecoveryEndsIt()
    {
        using var host = new TestHost();
        var events = Arena(host);
        var x = Enemy("X", new Vector3(-2f, 0f, 0f));
        var y = Enemy("Y", new Vector3(2f, 0f, 0f));
        // The agents need this frame to subscribe to the shared events; without it the mode of one
        // would not reach the other.
        host.Frame();
        x.VulnerableMode();
        y.VulnerableMode();
        Assert.True(x.lookingForTargetsToAttack && y.lookingForTargetsToAttack);
        Assert.Equal(100, x.GetComponent<Behaviour_TargetSubscribe>()!.weight);
        // One recovery ends the hunt for both agents, yet only the recovering one gets its weight
        // of 1 back. Y keeps 100, which the last part of the test relies on to make Y the heavy
        // target.
        x.UnVulnerableMode();
        Assert.False(x.lookingForTargetsToAttack || y.lookingForTargetsToAttack);
        Assert.Equal(1, x.GetComponent<Behaviour_TargetSubscribe>()!.weight);
        Assert.Equal(100, y.GetComponent<Behaviour_TargetSubscribe>()!.weight);

        // Hunting: the heavy target is chased at every search, also while following.
        events.OnAgentIsVulnerableEnter.Invoke();
        // Only the event was raised, so the weights are still 1 for X and 100 for Y, and X's next
        // search picks Y.
        host.Advance(0.6f);
        Assert.Same(y.gameObject, Destination(x));
    }

    /// <summary>
    /// The effect counts only when its name equals that of the agent's base ball object: "Freeze
    /// Ball" is ignored, "Stun Ball" starts the hunt. The hunt is still on at 6.9 s and over at 7.1
    /// s, which puts its end around 7 s.
    /// </summary>
    [Fact]
    public void TheChosenEffectMakesAnAgentHuntForSevenSeconds()
    {
        using var host = new TestHost();
        Arena(host);
        var baseBall = new GameObject("Stun Ball");
        var agent = Enemy("Enemy", Vector3.Zero, baseBall: baseBall);
        host.Frame();
        agent.ApplyEffectBehaviour("Freeze Ball");
        Assert.False(agent.lookingForTargetsToAttack);
        agent.ApplyEffectBehaviour("Stun Ball");
        Assert.True(agent.lookingForTargetsToAttack);
        host.Advance(6.9f);
        Assert.True(agent.lookingForTargetsToAttack);
        host.Advance(0.2f);
        Assert.False(agent.lookingForTargetsToAttack);
    }

    [Fact]
    public void ItemsAreAnnouncedAtTheEndOfTheirFirstFrameAndHuntersIgnoreThem()
    {
        using var host = new TestHost();
        Arena(host);
        var hunter = Enemy("Hunter", new Vector3(-3f, 0f, 0f));
        var roamer = Enemy("Roamer", new Vector3(3f, 0f, 0f));
        // Starts in the agents' first frame: announced after every agent has subscribed.
        var early = new GameObject("Early Box");
        early.AddComponent<Behaviour_PRV_TargetAISubscribe>();
        host.Frame();
        Assert.Same(early, Destination(hunter));
        Assert.Same(early, Destination(roamer));

        // Only this agent is put on the hunt, without the shared event, so the roamer stays free
        // to react to the next item.
        hunter.EnterLookingMode();
        var late = new GameObject("Late Box");
        late.transform.position = new Vector3(0f, 0f, 4f);
        late.AddComponent<Behaviour_PRV_TargetAISubscribe>();
        host.Frame();
        // The hunter keeps the destination it had before the late box appeared, while the roamer
        // drops the same one for the newer item.
        Assert.Same(early, Destination(hunter));
        Assert.Same(late, Destination(roamer));
        Assert.Contains(late, Manager_Agents.instance!.GetTargets());
        Assert.Empty(host.log.warnings);
    }

    /// <summary>
    /// The one test that does without Arena. Orders given to the agent must pass without an error,
    /// and each missing piece is reported by a warning.
    /// </summary>
    [Fact]
    public void WithoutARegistryItemsAndAgentsWarnAndDoNothing()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var agent = Enemy("Enemy", Vector3.Zero);
        var box = new GameObject("Box");
        box.AddComponent<Behaviour_PRV_TargetAISubscribe>();
        host.Advance(1f);
        agent.VulnerableMode();
        agent.SetDanger(box);
        host.Advance(0.2f);
        Assert.Empty(host.log.errors);
        // The agent's set-up (search and shared events), the agent's target, the box's registration and
        // its announcement, and the path agent walking without a path-finding system.
        Assert.Equal(6, host.log.warnings.Count);
    }

    /// <summary>The agent's own stun controller and mystery-box receiver, wired before its start step.</summary>
    private static (Behaviour_PRV_StunController stun, Behaviour_PRV_CharacterMysteryBox box) Wire(Behaviour_PRV_Agent agent)
    {
        var stun = agent.gameObject.AddComponent<Behaviour_PRV_StunController>();
        var box = agent.gameObject.AddComponent<Behaviour_PRV_CharacterMysteryBox>();
        // Call this between Enemy and the first host.Frame: the agent hooks up to both components
        // in its start step and would miss them later.
        agent.With("_stunController", stun).With("_charMysteryBox", box);
        return (stun, box);
    }

    /// <summary>
    /// Drives the agents through their stun controllers instead of calling the modes directly, so
    /// it also covers the wiring between the two.
    /// </summary>
    [Fact]
    public void TheRealStunStatesDriveHuntingAndATransformationOnlyEndsIt()
    {
        using var host = new TestHost();
        Arena(host);
        var baseBall = new GameObject("Stun Ball");
        var x = Enemy("X", new Vector3(-2f, 0f, 0f), baseBall: baseBall);
        var y = Enemy("Y", new Vector3(2f, 0f, 0f));
        var (xStun, xBox) = Wire(x);
        var (yStun, _) = Wire(y);
        host.Frame();
        int Weight(Behaviour_PRV_Agent a) => a.GetComponent<Behaviour_TargetSubscribe>()!.weight;

        xStun.ReceiveDamage(1f, Vector3.Zero);
        Assert.Equal(100, Weight(x));
        Assert.True(x.lookingForTargetsToAttack && y.lookingForTargetsToAttack);

        yStun.Freeze(3f, Vector3.Zero);
        Assert.True(x.lookingForTargetsToAttack && y.lookingForTargetsToAttack);
        // This is past X's stun of 1 s but well inside Y's freeze of 3 s, so just one of the two
        // has recovered.
        host.Advance(1.1f);
        // X is up: nobody hunts although Y is still frozen, and Y keeps its weight.
        Assert.False(x.lookingForTargetsToAttack || y.lookingForTargetsToAttack);
        Assert.Equal(1, Weight(x));
        Assert.Equal(100, Weight(y));

        // A transformation raises no start the agents hear: it only ends the hunting.
        x.EnterLookingMode();
        // Y is still frozen here. Its weight falls from 100 to 1 although it has not simply got
        // up, so a transformation has the same effect on the agents as a recovery.
        yStun.Transform(2f);
        Assert.False(x.lookingForTargetsToAttack || y.lookingForTargetsToAttack);
        Assert.Equal(1, Weight(y));

        // The power-up named like the agent's base ball, heard from its own receiver.
        xBox.onEffectEnabled.Invoke("Stun Ball");
        Assert.True(x.lookingForTargetsToAttack);
        // Y has a receiver too, but the effect was raised on X's alone and does not travel through
        // the shared events.
        Assert.False(y.lookingForTargetsToAttack);
    }

    [Fact]
    public void AHuntingAgentNeverChasesItsOwnRagDoll()
    {
        using var host = new TestHost();
        Arena(host);
        var x = Enemy("X", new Vector3(-2f, 0f, 0f));
        // Its target component sits on a part, as on the characters' rag-doll roots.
        var part = new GameObject("Pelvis");
        part.transform.SetParent(x.transform, false);
        // With 100 against the root's 1 this part is the heaviest target in the scene, so weight
        // alone would make X chase it; it has to be left out because it belongs to X.
        part.AddComponent<Behaviour_TargetSubscribe>().SetWeight(100);
        host.Frame();
        x.EnterLookingMode();
        host.Advance(2f);
        Assert.NotSame(part, Destination(x));
    }
}

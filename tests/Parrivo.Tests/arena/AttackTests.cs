/*
 * Checks the ways a character attacks: a shooter that aims at the nearest opponent, a melee stun,
 * a kick at helpless characters, and a probe that notices opponents in front. The shooter, melee
 * and kick are built as children of a TestCharacter, which is how they know their owner, and the
 * shooter takes its candidates from the GameManager. Melee and kick hits are made by calling
 * OnTriggerEnter by hand, followed by one physics step where a velocity is read. The shooter, the
 * kick's on and off switching and the probe run on the host's clock instead.
 */
using Vantaworks;

namespace Parrivo.Tests.arena;

public class AttackTests
{
    private static GameManager Manager()
    {
        var gm = new GameObject("Game Manager").AddComponent<GameManager>();
        return gm;
    }

    private static TestCharacter At(string name, float x, float z = 0f)
    {
        var c = TestCharacter.Build(name, new Vector3(x, 0f, z));
        // These scenes have no floor, so with gravity on the characters would fall during the
        // longer waits.
        c.root.GetComponent<Rigidbody>()!.useGravity = false;
        return c;
    }

    /// <summary>A shooter effect under <paramref name="owner"/>, switched off until the test switches it on.</summary>
    private static (Behaviour_PRV_CharacterShooter shooter, Transform marker) Shooter(TestCharacter owner, float timeToAttack = 0.5f, float lookTime = 0.2f)
    {
        var projectile = GameObject.CreateTemplate("Freeze Shot");
        projectile.AddComponent<Rigidbody>().useGravity = false;
        projectile.AddComponent<SphereCollider>().isTrigger = true;
        // At speed 0 a shot stays where it was fired, so the tests can count it.
        projectile.AddComponent<Behaviour_PRV_ProjectileMovement>().With("_speed", 0f);
        projectile.AddComponent<Behaviour_PRV_FreezeProjectile>();
        var marker = new GameObject("Marker").transform;
        var effect = new GameObject("Shooter");
        // Switched off before the component is added, so the shooter first runs with its fields
        // set, when a test activates it. Register the player and enemies before that.
        effect.SetActive(false);
        effect.transform.SetParent(owner.root.transform, false);
        var shooter = effect.AddComponent<Behaviour_PRV_CharacterShooter>()
            .With("_timeToAttack", timeToAttack).With("_lookToTargetTime", lookTime)
            .With("_indicatorOffSet", new Vector3(0f, 2f, 0f)).With("_closestEnemyIndicator", marker)
            .With("_projectile", projectile).With("_animControlleer", owner.anim);
        return (shooter, marker);
    }

    /// <summary>
    /// The distances are 4, 2 and 2. Of the two equals the one added to the manager first wins, and
    /// the marker sits at its position plus the offset: (0, 0, 2) + (0, 2, 0).
    /// </summary>
    [Fact]
    public void APlayersShooterMarksTheFirstOfTheNearestEnemies()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var gm = Manager();
        var hero = At("Hero", 0f);
        gm.SetPlayer(hero.root.transform);
        var enemies = new[] { At("Four", 4f), At("Two A", 0f, 2f), At("Two B", -2f) };
        foreach (var e in enemies) gm.AddEnemy(e.root.transform);
        var (shooter, marker) = Shooter(hero);
        shooter.gameObject.SetActive(true);
        host.Frame();
        Assert.Same(enemies[1].root.transform, shooter.closestEnemy);
        Assert.Equal(new Vector3(0f, 2f, 2f), marker.position);
    }

    /// <summary>
    /// The owner is itself a registered enemy at distance 0 and must not pick itself; of the rest,
    /// the other enemy at 3 beats the player at 9.
    /// </summary>
    [Fact]
    public void AnEnemysShooterPrefersANearerEnemyToThePlayer()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var gm = Manager();
        var hero = At("Hero", 9f);
        var me = At("Me", 0f);
        var other = At("Other", -3f);
        gm.SetPlayer(hero.root.transform);
        gm.AddEnemy(me.root.transform);
        gm.AddEnemy(other.root.transform);
        var (shooter, _) = Shooter(me);
        shooter.gameObject.SetActive(true);
        host.Frame();
        Assert.Same(other.root.transform, shooter.closestEnemy);
    }

    [Fact]
    public void TheShooterWaitsForAKinematicTargetAnnouncesTheAttackAndFiresWhenTheTurnEnds()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var gm = Manager();
        var hero = At("Hero", 0f);
        var enemy = At("Enemy", 0f, 5f);
        gm.SetPlayer(hero.root.transform);
        gm.AddEnemy(enemy.root.transform);
        var enemyBody = enemy.root.GetComponent<Rigidbody>()!;
        enemyBody.isKinematic = true;
        var (shooter, _) = Shooter(hero, timeToAttack: 0.5f, lookTime: 0.2f);
        // -1 means no attack was announced. The listener replaces it with the number of shots
        // present at that moment, so 0 later proves that the announcement comes before the shot.
        var shotsAtAttack = -1;
        shooter.onCharacterAttack.AddListener(() => shotsAtAttack = EngineObject.FindObjectsOfType<Behaviour_PRV_FreezeProjectile>().Length);
        shooter.gameObject.SetActive(true);

        // Twice the time to attack goes by, yet the kinematic target holds the attack back.
        host.Advance(1f);
        Assert.Equal(-1, shotsAtAttack);
        // A helpless target's main body stays behind: the aim moves to its first jointed part.
        Assert.True(shooter.IsInvoking());

        enemyBody.isKinematic = false;
        // Long enough for the waiting shooter to see that its target is free and announce the
        // attack, but shorter than the turn of 0.2 s, so nothing has been fired.
        host.Advance(0.12f);
        Assert.Equal(0, shotsAtAttack);
        Assert.Empty(EngineObject.FindObjectsOfType<Behaviour_PRV_FreezeProjectile>());
        // Now 0.37 s have passed since the target was freed, so the turn is over and exactly one
        // shot exists.
        host.Advance(0.25f);
        var shot = Assert.Single(EngineObject.FindObjectsOfType<Behaviour_PRV_FreezeProjectile>());
        // The enemy stands at z = 5, straight along +z; 0.99 allows the hero to be about 8 degrees
        // off.
        Assert.True(Vector3.Dot(hero.root.transform.forward, Vector3.UnitZ) > 0.99f, "the hero turned to its target");

        // The attack animation's end stops the effect (twice: directly and by the switch-off).
        var stops = 0;
        shooter.onEffectStop.AddListener(() => stops++);
        hero.anim.onAttackAnimEnded.Invoke();
        Assert.False(shooter.gameObject.activeSelf);
        Assert.Equal(2, stops);
        Assert.Empty(host.log.errors);
    }

    private static Behaviour_PRV_MeleeStun Melee(TestCharacter owner, float force)
    {
        // The box gets no collider, so it cannot hit anybody by itself and the tests decide which
        // collider enters.
        var box = new GameObject("Melee");
        box.transform.SetParent(owner.root.transform, false);
        return box.AddComponent<Behaviour_PRV_MeleeStun>().With("_stunTime", 2f).With("_impactForce", force)
            .With("_characterStunController", owner.stun).With("_animControlleer", owner.anim);
    }

    /// <summary>
    /// The push is the direction from attacker to victim times the force. For (3, 4) the distance
    /// is 5, so the result is (0.6, 0.8) × 2 = (1.2, 1.6). On the same spot there is no direction
    /// to normalise, and the push is zero.
    /// </summary>
    [Theory]
    [InlineData(3f, 4f)]
    [InlineData(0f, 0f)] // on the attacker's very spot: no push, never NaN
    public void TheMeleeStunsWhoeverEntersButItsOwnCharacter(float victimX, float victimZ)
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        // Keeps the jointed parts from colliding with bodies on layer 0, which would add to the
        // velocities read below.
        Physics.IgnoreLayerCollision(0, TestCharacter.PartLayer);
        var hero = At("Hero", 0f);
        var victim = At("Victim", victimX, victimZ);
        victim.root.GetComponent<Rigidbody>()!.isKinematic = true;
        host.Frame();
        var melee = Melee(hero, force: 2f);
        var attacks = 0;
        melee.onCharacterAttack.AddListener(() => attacks++);

        // The owner's own collider neither stuns the owner nor announces an attack.
        melee.OnTriggerEnter(hero.mainCollider);
        Assert.False(hero.stun.vulnerable);
        Assert.Equal(0, attacks);

        melee.OnTriggerEnter(victim.mainCollider);
        Assert.True(victim.stun.vulnerable);
        Assert.Equal(1, attacks);
        // The push shows in the chest's velocity only after a physics step. Just one is run, so
        // joints and drag have little time to change it.
        Engine.Frame(Time.fixedDeltaTime);
        var v = victim.chest.velocity;
        Assert.True(float.IsFinite(v.X) && float.IsFinite(v.Z), $"velocity {v}");
        var expected = victimX == 0f && victimZ == 0f ? Vector3.Zero : new Vector3(victimX, 0f, victimZ) / 5f * 2f;
        Assert.Equal(expected.X, v.X, 1);
        Assert.Equal(expected.Z, v.Z, 1);
    }

    private static Behaviour_PRV_KnockBackAttackDetector Kick(TestCharacter owner, Behaviour_PRV_Agent? agent = null)
    {
        var box = new GameObject("Kick");
        box.transform.SetParent(owner.root.transform, false);
        return box.AddComponent<Behaviour_PRV_KnockBackAttackDetector>().With("_powerAttack", 30f)
            .With("_characterAnimationController", owner.anim).With("_ragdollKnockBack", owner.ragdoll).With("_agent", agent);
    }

    /// <summary>
    /// Covers three rules: a healthy victim is not thrown, a helpless one is thrown once for each
    /// part that enters, and the kicker's own parts are ignored even while it is helpless itself.
    /// </summary>
    [Fact]
    public void AKickThrowsAHelplessDollOncePerEnteringPartAndLeavesHealthyOnesAndItselfAlone()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        Physics.IgnoreLayerCollision(0, TestCharacter.PartLayer);
        var hero = At("Hero", 0f);
        var victim = At("Victim", 2f);
        host.Frame();
        var kick = Kick(hero);
        var knocks = 0;
        victim.ragdoll.onKnockBack.AddListener(() => knocks++);
        var ownKnocks = 0;
        hero.ragdoll.onKnockBack.AddListener(() => ownKnocks++);

        kick.OnTriggerEnter(victim.chest.GetComponent<Collider>()!);
        Assert.Equal(0, knocks);

        victim.stun.ReceiveDamage(5f, Vector3.Zero);
        hero.stun.ReceiveDamage(5f, Vector3.Zero);
        // Cleared after the damage, so that only knocks from the kicks below are counted.
        knocks = ownKnocks = 0;
        kick.OnTriggerEnter(hero.chest.GetComponent<Collider>()!);
        kick.OnTriggerEnter(victim.chest.GetComponent<Collider>()!);
        kick.OnTriggerEnter(victim.pelvis.GetComponent<Collider>()!);
        Assert.Equal(2, knocks);
        Assert.Equal(0, ownKnocks);
        Engine.Frame(Time.fixedDeltaTime);
        // The hero is at x = 0 and the victim at x = 2, so the throw goes along +x; 25 leaves room
        // for what the joints take from a power of 30.
        Assert.True(victim.chest.velocity.X > 25f, $"kicked along +x: {victim.chest.velocity}");
    }

    /// <summary>
    /// The volume follows the state of other characters over time, so the test waits a moment after
    /// each change before reading it.
    /// </summary>
    [Fact]
    public void AKickVolumeIsOnOnlyWhileSomeoneCanBeKicked()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var hero = At("Hero", 0f);
        var victim = At("Victim", 2f);
        var kick = Kick(hero);
        var volume = kick.gameObject.AddComponent<SphereCollider>();
        volume.isTrigger = true;
        host.Advance(0.1f);
        Assert.False(volume.enabled);

        victim.stun.ReceiveDamage(1f, Vector3.Zero);
        host.Advance(0.1f);
        Assert.True(volume.enabled);
        // The stun lasts 1 s, so the victim is up again and the volume has to switch itself off.
        host.Advance(1.5f);
        Assert.False(victim.stun.vulnerable);
        Assert.False(volume.enabled);

        // A transformation counts too; a helpless character that goes away no longer does.
        victim.stun.Transform(5f);
        host.Advance(0.1f);
        Assert.True(volume.enabled);
        // The transformation would run for 5 s, so the volume goes off here because the character
        // left and not because its state ended.
        victim.root.SetActive(false);
        host.Advance(0.1f);
        Assert.False(volume.enabled);
    }

    [Fact]
    public void AKickOnATransformedCharacterSendsItsMainBodyFlyingAndTheKickerStopsWalking()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        Physics.IgnoreLayerCollision(0, TestCharacter.PartLayer);
        var hero = At("Hero", 0f);
        var victim = At("Victim", 0f, 2f);
        var setter = hero.root.AddComponent<DestinationSetter>();
        var agent = hero.root.AddComponent<Behaviour_PRV_Agent>();
        host.Frame();
        // Gives the agent somewhere to walk, so that the null target below shows that the kick
        // cleared it.
        agent.SetDestination(victim.root);
        var kick = Kick(hero, agent);
        victim.stun.Transform(5f);
        kick.OnTriggerEnter(victim.pelvis.GetComponent<Collider>()!);
        Assert.Null(setter.target);
        // Along the line from the kicker to the part kicked, height included.
        var d = Vector3.Normalize(victim.pelvis.transform.position - hero.root.transform.position);
        // The direction was taken before this step, while both still stand where the kick
        // happened.
        Engine.Frame(Time.fixedDeltaTime);
        var body = victim.root.GetComponent<Rigidbody>()!;
        // A transformed body gets an impulse of 10000 divided by its mass, whatever power Kick
        // sets, and only the z share of the direction counts here. Both stand at x = 0, so hardly
        // any sideways speed may appear.
        Assert.Equal(d.Z * 10000f / body.mass, body.velocity.Z, 0);
        Assert.True(MathF.Abs(body.velocity.X) < 1f);
    }

    /// <summary>
    /// The probe looks along +z from z = 0.5 over a distance of 1, so it reaches z = 1.5. An
    /// opponent at z = 1.2 with radius 0.4 begins at z = 0.8 and is seen; at z = 10, or 3 to the
    /// side, it is out of reach.
    /// </summary>
    [Fact]
    public void ThePushProbeReportsAnOpponentOnceWhenItStepsInAndOnceWhenItLeaves()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        const int opponents = 9;
        var probe = new GameObject("Probe");
        // Kept inactive until the distance, layer mask and listeners are in place, so that no
        // event is missed.
        probe.SetActive(false);
        probe.transform.position = new Vector3(0f, 0.8f, 0.5f);
        var push = probe.AddComponent<Behaviour_PRV_PushDetection>().With("_rayDistance", 1f).With("_enemyLayer", new LayerMask(1 << opponents));
        var seen = new List<string>();
        push.onDetectEnemy.AddListener(() => seen.Add("detect"));
        push.onLoseEnemy.AddListener(() => seen.Add("lose"));
        probe.SetActive(true);
        var opponent = new GameObject("Opponent") { layer = opponents };
        opponent.transform.position = new Vector3(0f, 0.8f, 10f);
        opponent.AddComponent<SphereCollider>().radius = 0.4f;
        host.Advance(0.5f);
        Assert.Empty(seen);

        opponent.transform.position = new Vector3(0f, 0.8f, 1.2f);
        // A full second in view still gives a single report, as the probe tells of changes and not
        // of every look.
        host.Advance(1f);
        Assert.Equal(["detect"], seen);
        opponent.transform.position = new Vector3(3f, 0.8f, 1.2f);
        host.Advance(1f);
        Assert.Equal(["detect", "lose"], seen);
    }
}

/*
 * Checks three components that react to contacts: Behaviour_EventTrigger, which raises events
 * filtered by tag and layer, Behaviour_Collectable, which pays into the GameManager's counters,
 * and Behaviour_GenericLife, which loses points when hit. Some tests let balls move through the
 * physics with Step, which proves that the contacts really arrive. Others call the contact methods
 * directly with a collider parked far away, which gives exact control over who touches and how
 * often. Delayed raises and destruction need time to pass on the TestHost before they can be
 * checked.
 */
namespace Vantaworks.Tests.core;

using static Designer;

public class ContactComponentTests
{
    /// <summary>
    /// Binds a logged call to each of the three events by method name. The log sits on its own
    /// object, so switching the trigger's object off does not touch what was recorded.
    /// </summary>
    private static (Behaviour_EventTrigger trigger, Behaviour_CallLog log) BoundTrigger(Collider on)
    {
        var trigger = on.gameObject.AddComponent<Behaviour_EventTrigger>();
        var log = new GameObject("Listener").AddComponent<Behaviour_CallLog>();
        trigger.ONTriggerEnter.AddBoundCall(new BoundCall(log, nameof(Behaviour_CallLog.Enter)));
        trigger.ONTriggerStay.AddBoundCall(new BoundCall(log, nameof(Behaviour_CallLog.Stay)));
        trigger.ONTriggerExit.AddBoundCall(new BoundCall(log, nameof(Behaviour_CallLog.Exit)));
        return (trigger, log);
    }

    [Fact]
    public void AnEventTriggerZoneRaisesEnterOnceStayEveryStepAndExitOnceAsABallPassesThrough()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var zone = Box("Zone", Vector3.Zero, new Vector3(2f, 2f, 2f), trigger: true);
        var (trigger, log) = BoundTrigger(zone);
        var codeListener = 0;
        trigger.ONTriggerEnter.AddListener(() => codeListener++);
        var ball = Ball("Ball", new Vector3(-4f, 0f, 0f));

        Step();
        ball.velocity = new Vector3(5f, 0f, 0f);
        // At speed 5 the ball covers 0.1 per step, so 100 steps carry it 10 units, from x = -4
        // well past the zone's far side at x = 1.
        Step(100);

        Assert.Equal("Enter", log.calls[0]);
        Assert.Equal("Exit", log.calls[^1]);
        Assert.Equal((1, 1), (log.Count("Enter"), log.Count("Exit")));
        Assert.All(log.calls.Skip(1).SkipLast(1), c => Assert.Equal("Stay", c));
        // About 30 steps of 0.1 make 3 units of overlap: 2 for the zone and the rest for the width
        // of the ball. The small range allows for the steps at which it enters and leaves.
        Assert.InRange(log.Count("Stay"), 28, 30);
        // Listeners added in code ride along with the bound ones.
        Assert.Equal(1, codeListener);
    }

    /// <summary>
    /// Counterpart to the test above, where a listener added in code was heard because the event
    /// also had a bound call. Here no event has a bound call, and the same passage stays silent.
    /// </summary>
    [Fact]
    public void AnEventTriggerWithOnlyListenersAddedInCodeRaisesNothing()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var zone = Box("Zone", Vector3.Zero, new Vector3(2f, 2f, 2f), trigger: true);
        var trigger = zone.gameObject.AddComponent<Behaviour_EventTrigger>();
        var heard = 0;
        trigger.ONTriggerEnter.AddListener(() => heard++);
        trigger.ONTriggerStay.AddListener(() => heard++);
        trigger.ONTriggerExit.AddListener(() => heard++);
        var ball = Ball("Ball", new Vector3(-4f, 0f, 0f));

        Step();
        ball.velocity = new Vector3(5f, 0f, 0f);
        Step(100);

        // Shows that the ball did cross the zone; otherwise a ball that never moved would also
        // give zero raises.
        Assert.True(ball.position.X > 3f);
        Assert.Equal(0, heard);
    }

    /// <summary>
    /// The mask is a set of layer bits: -1 has all of them set, so layer 17 passes, while 1
    /// &lt;&lt; 8 admits layer 8 alone. In the last row the tag matches but layer 9 is not in the
    /// mask, so nothing is raised: both filters have to agree.
    /// </summary>
    [Theory]
    [InlineData("", -1, "Untagged", 0, true)]
    [InlineData("", -1, "Player", 17, true)]
    [InlineData("Player", -1, "Untagged", 0, false)]
    [InlineData("Player", -1, "Player", 0, true)]
    [InlineData("", 1 << 8, "Untagged", 0, false)]
    [InlineData("", 1 << 8, "Untagged", 8, true)]
    [InlineData("Player", 1 << 8, "Player", 9, false)]
    public void AnEventTriggerFiltersByTheOtherObjectsLayerAndTag(string tag, int mask, string otherTag, int otherLayer, bool fires)
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var zone = Box("Zone", Vector3.Zero, Vector3.One, trigger: true);
        var (trigger, log) = BoundTrigger(zone);
        trigger.With("_tag", tag).With("_layers", new LayerMask(mask));
        // Parked 50 units away so that the physics cannot add contacts of its own to the three
        // direct calls.
        var other = Ball("Other", new Vector3(50f, 0f, 0f));
        other.gameObject.tag = otherTag;
        other.gameObject.layer = otherLayer;
        var collider = other.GetComponent<SphereCollider>()!;

        trigger.OnTriggerEnter(collider);
        trigger.OnTriggerStay(collider);
        trigger.OnTriggerExit(collider);

        Assert.Equal(fires ? ["Enter", "Stay", "Exit"] : [], log.calls);
        Assert.Equal(tag, trigger.Tag);
    }

    [Fact]
    public void AnEventTriggerOnASolidRaisesEnterWhenHitStayWhileTouchingAndExitWhenLeft()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var block = Box("Block", Vector3.Zero, new Vector3(4f, 1f, 4f));
        var (_, log) = BoundTrigger(block);
        // The block's top is at y = 0.5, so the ball falls onto it from above and comes to rest
        // there.
        var ball = Ball("Ball", new Vector3(0f, 2f, 0f), gravity: true);

        // 75 steps are 1.5 s, enough to land and then lie still for a while, which is what fills
        // the log with Stay.
        Step(75);
        Assert.Equal("Enter", log.calls[0]);
        Assert.Equal(1, log.Count("Enter"));
        Assert.True(log.Count("Stay") > 10, string.Join(",", log.calls));
        Assert.Equal(0, log.Count("Exit"));

        // Moving the ball far up ends the contact without a bounce, and a few steps let the
        // physics notice it.
        ball.position = new Vector3(0f, 20f, 0f);
        Step(3);
        Assert.Equal(1, log.Count("Exit"));
    }

    [Fact]
    public void ADelayedEventTriggerRaisesAfterItsDelayAndDeactivationDropsWhatIsPending()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var zone = Box("Zone", Vector3.Zero, Vector3.One, trigger: true);
        var (trigger, log) = BoundTrigger(zone);
        trigger.With("_delay", 0.5f);
        var collider = Ball("Other", new Vector3(50f, 0f, 0f)).GetComponent<SphereCollider>()!;

        trigger.OnTriggerEnter(collider);
        trigger.OnTriggerExit(collider);
        // 0.4 s is short of the 0.5 s delay and the next 0.2 s passes it. Both raises then arrive
        // in the order of the contacts, so the second did not replace the first.
        host.Advance(0.4f);
        Assert.Empty(log.calls);
        host.Advance(0.2f);
        Assert.Equal(["Enter", "Exit"], log.calls);

        trigger.OnTriggerEnter(collider);
        zone.gameObject.SetActive(false);
        // Switched back on at once, so the silence that follows comes from the dropped raise and
        // not from an object that is still inactive.
        zone.gameObject.SetActive(true);
        // Twice the delay, so a raise that had survived would have shown up by now.
        host.Advance(1f);
        Assert.Equal(["Enter", "Exit"], log.calls);
    }

    [Fact]
    public void AnEventTriggerSetToLoadGlobalEventsWarnsThatTheSettingDoesNothing()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var zone = Box("Zone", Vector3.Zero, Vector3.One, trigger: true);
        zone.gameObject.AddComponent<Behaviour_EventTrigger>().With("globalName", "door").With("globalMode", Behaviour_EventTrigger.GlobalMode.Load);
        host.Advance(0.5f);
        Assert.Empty(host.log.errors);
        Assert.Contains(host.log.warnings, w => w.Contains("door"));
    }

    /// <summary>
    /// Takes field names with values, so each test states only the settings it cares about and the
    /// rest keep their defaults, which are a Score collectable worth 1.
    /// </summary>
    private static Behaviour_Collectable Coin(string name, Vector3 position, params (string field, object? value)[] fields)
    {
        var go = Spawn(name, t =>
        {
            t.transform.position = position;
            t.AddComponent<SphereCollider>().isTrigger = true;
            var c = t.AddComponent<Behaviour_Collectable>();
            foreach (var (field, value) in fields) c.With(field, value);
        });
        return go.GetComponent<Behaviour_Collectable>()!;
    }

    [Fact]
    public void ACoinIgnoresTheWrongTagThenAddsItsAmountRaisesOnCollectAndIsDestroyedOnce()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var gm = new GameObject("GM").AddComponent<GameManager>();
        var coinUpdates = 0;
        gm.OnUpdateCoins += () => coinUpdates++;
        var coin = Coin("Coin", Vector3.Zero, ("_collectableType", CollectableType.Coin), ("_amountToAdd", 5), ("_collisionTag", "Player"));
        var coinsWhenCollected = new List<float>();
        // Reads the counter from inside the event, which shows that the amount is added before
        // OnCollect is raised: the listener must already see 5.
        coin.OnCollect.AddListener(() => coinsWhenCollected.Add(gm.coins));
        var stranger = Ball("Stranger", new Vector3(50f, 0f, 0f)).GetComponent<Collider>()!;
        var player = Ball("Player", new Vector3(60f, 0f, 0f)).GetComponent<Collider>()!;
        player.gameObject.tag = "Player";

        coin.OnTriggerEnter(stranger);
        host.Frame();
        Assert.True(coin.IsAlive());
        Assert.Equal((0f, 0), (gm.coins, coinUpdates));

        coin.OnTriggerEnter(player);
        coin.OnTriggerEnter(player); // a second touch before the object is gone pays nothing
        Assert.Equal([5f], coinsWhenCollected);
        Assert.Equal((5f, 1), (gm.coins, coinUpdates));
        // The object lives until the end of the frame, which leaves room for the second touch
        // above.
        host.Frame();
        Assert.False(coin.gameObject.IsAlive());
        // Collecting changes the counter in memory only; nothing has been written to the key-value
        // store.
        Assert.False(KeyValueStore.HasKey("coins"));
    }

    [Theory]
    [InlineData(CollectableType.Score, 3f, 0f, 0f)]
    [InlineData(CollectableType.Coin, 0f, 3f, 0f)]
    [InlineData(CollectableType.Gem, 0f, 0f, 3f)]
    public void ACollectableAddsToTheCounterOfItsType(CollectableType type, float score, float coins, float gems)
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var gm = new GameObject("GM").AddComponent<GameManager>();
        var item = Coin("Item", Vector3.Zero, ("_collectableType", type), ("_amountToAdd", 3));
        // No _collisionTag is set here, so an untagged ball is enough to collect the item.
        item.OnTriggerEnter(Ball("Any", new Vector3(50f, 0f, 0f)).GetComponent<Collider>()!);
        Assert.Equal(type, item.collectableType);
        Assert.Equal((score, coins, gems), (gm.score, gm.coins, gm.gems));
    }

    [Fact]
    public void ACollectableHidesItselfOrStaysForMoreAndDoesNothingWithoutManager()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var toucher = Ball("Any", new Vector3(50f, 0f, 0f)).GetComponent<Collider>()!;
        var orphan = Coin("Orphan", Vector3.Zero);
        var orphanCollected = 0;
        orphan.OnCollect.AddListener(() => orphanCollected++);
        // There is no GameManager yet, so the touch is not counted as a collection: no event is
        // raised and the item stays to be collected later.
        orphan.OnTriggerEnter(toucher);
        host.Frame();
        Assert.True(orphan.gameObject.activeSelf && orphan.IsAlive());
        Assert.Equal(0, orphanCollected);

        var gm = new GameObject("GM").AddComponent<GameManager>();
        var hidden = Coin("Hidden", new Vector3(5f, 0f, 0f), ("_destroyAfterCollect", false), ("_disableAfterCollect", true));
        var kept = Coin("Kept", new Vector3(10f, 0f, 0f), ("_destroyAfterCollect", false));
        hidden.OnTriggerEnter(toucher);
        kept.OnTriggerEnter(toucher);
        // With neither destroying nor hiding switched on, the item pays again on each touch,
        // unlike the coin that ignored a second one.
        kept.OnTriggerEnter(toucher);
        host.Frame();

        Assert.True(hidden.IsAlive());
        Assert.False(hidden.gameObject.activeSelf);
        Assert.True(kept.IsAlive() && kept.gameObject.activeSelf);
        // One point from the hidden item and two from the kept one.
        Assert.Equal(3f, gm.score);
    }

    [Fact]
    public void APlayerBallRollingThroughARowOfCoinsCollectsEachOnce()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var gm = new GameObject("GM").AddComponent<GameManager>();
        // The coins stand at x = 0, 2 and 4, in the player's path along the x axis.
        var coins = new List<Behaviour_Collectable>();
        for (var i = 0; i < 3; i++) coins.Add(Coin("Coin " + i, new Vector3(i * 2f, 0f, 0f), ("_collectableType", CollectableType.Coin), ("_collisionTag", "Player")));
        // The last one hides itself instead, inside the physics step.
        coins[2].With("_destroyAfterCollect", false).With("_disableAfterCollect", true);
        var bystander = Ball("Bystander", new Vector3(2f, 0f, 3f));
        var player = Ball("Player", new Vector3(-3f, 0f, 0f));
        player.gameObject.tag = "Player";

        Step();
        player.velocity = new Vector3(6f, 0f, 0f);
        bystander.velocity = new Vector3(0f, 0f, -6f);
        // The untagged bystander has crossed the middle coin; the player has only reached the first.
        Step(30);
        Assert.Equal(1f, gm.coins);
        Assert.True(coins[1].IsAlive());
        // After 100 steps the player has travelled 12 units to x = 9, beyond the last coin at x =
        // 4.
        Step(70);

        Assert.Equal(3f, gm.coins);
        Assert.False(coins[0].IsAlive() || coins[1].IsAlive());
        Assert.False(coins[2].gameObject.activeSelf);
        Assert.Empty(host.log.errors);
    }

    [Fact]
    public void LifeLosesAPointPerCountedContactAndReportsDeathEveryTimeItIsAtOrBelowZero()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var go = Spawn("Life", t =>
        {
            t.AddComponent<SphereCollider>().isTrigger = true;
            t.AddComponent<Behaviour_GenericLife>().With("lostHpOnCollision", true).With("requiredCollisionTag", "Player");
        });
        var life = go.GetComponent<Behaviour_GenericLife>()!;
        var events = new List<string>();
        life.OnIncreaseHP.AddListener(() => events.Add("Increase " + life.HP));
        life.OnDecreaseHP.AddListener(() => events.Add("Decrease " + life.HP));
        life.OnDeath.AddListener(() => events.Add("Death"));
        var stranger = Ball("Stranger", new Vector3(50f, 0f, 0f)).GetComponent<Collider>()!;
        var player = Ball("Player", new Vector3(60f, 0f, 0f)).GetComponent<Collider>()!;
        player.gameObject.tag = "Player";

        life.OnTriggerEnter(stranger);
        Assert.Empty(events);
        life.OnTriggerEnter(player);
        // Life starts at 1 by default, so a single hit brings it to 0, which already counts as
        // death. The change is reported before the death.
        Assert.Equal(["Decrease 0", "Death"], events);

        events.Clear();
        life.ChangeHP(2f);
        life.ChangeHP(3f, false);
        // A change of 0 is handled as a decrease: the value stays at -1, yet both Decrease and
        // Death are raised again.
        life.ChangeHP(0f);
        life.ChangeHP(4f, true);
        // Traced from 0: +2 gives 2, then 3 with the flag false is subtracted and gives -1, then 0
        // leaves -1, and +4 gives 3. Death follows each decrease that ends at or below zero, not
        // just the first.
        Assert.Equal(["Increase 2", "Decrease -1", "Death", "Decrease -1", "Death", "Increase 3"], events);

        events.Clear();
        life.SetLostHPOnCollision(false);
        life.OnTriggerEnter(player);
        Assert.Empty(events);
        // Destruction would only show after a frame. The object survives its deaths because
        // destroyOnDeath was left off.
        host.Frame();
        Assert.True(life.IsAlive());
    }

    [Fact]
    public void LifeHitByABallLosesOnePointAtTheStartOfTheCollisionAndCanBeDestroyedOnDeath()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var go = Spawn("Crate", t =>
        {
            t.AddComponent<BoxCollider>().size = new Vector3(4f, 1f, 4f);
            t.AddComponent<Behaviour_GenericLife>().With("hp", 2f).With("lostHpOnCollision", true).With("destroyOnDeath", true);
        });
        var life = go.GetComponent<Behaviour_GenericLife>()!;
        Ball("Ball", new Vector3(0f, 2f, 0f), gravity: true);

        Step(75);
        // The ball lies on the crate for many steps, yet only the start of the contact costs a
        // point: 2 - 1 = 1.
        Assert.Equal(1f, life.HP);
        Assert.True(life.IsAlive());

        // A negative amount without the flag is added as it is, so 1 - 1 = 0 triggers the death.
        // The object still exists until the frame ends.
        life.ChangeHP(-1f);
        Assert.True(life.IsAlive());
        host.Frame();
        Assert.False(go.IsAlive());
    }
}

/*
 * Checks the states that take control away from a character (hit stun, freeze and transformation),
 * and how the shield, life and rag doll work with them. Starting a state first raises the four end
 * events, even when nothing was running, and then its own start events, unless a shield takes it.
 * Tests record the event names in order and compare whole lists, so a changed order fails as
 * surely as a missing event. Recording begins after the set-up steps whose events do not matter.
 */
namespace Parrivo.Tests.arena;

public class StunTests
{
    /// <summary>
    /// The end events in the order they are raised. They come as one group, so an end event does
    /// not prove that its own state was running.
    /// </summary>
    private static readonly string[] Ends = ["anyEnd", "hitEnd", "freezeEnd", "magicEnd"];

    /// <summary>
    /// Builds the character in an empty scene without gravity, so that it does not fall while time
    /// advances, and runs one frame before the test touches it.
    /// </summary>
    private static TestCharacter Character(TestHost host, int shieldHealth = 2)
    {
        host.LoadEmptyScene();
        // Rag-doll parts never meet their own main collider.
        Physics.IgnoreLayerCollision(0, TestCharacter.PartLayer);
        var c = TestCharacter.Build("Hero", Vector3.Zero, shieldHealth);
        c.root.GetComponent<Rigidbody>()!.useGravity = false;
        host.Frame();
        return c;
    }

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-2f, $"expected {expected}, got {actual}");

    [Fact]
    public void AHitStunEndsWhateverRanThrowsEveryPartAndLeavesTheCharacterKickableUntilItEnds()
    {
        using var host = new TestHost();
        var c = Character(host);
        var seen = c.Record();
        c.stun.ReceiveDamage(2f, new Vector3(3f, 9f, 0f));
        // The flags turn true only after the start events.
        Assert.Equal([.. Ends, "knockBack", "hitStart", "anyStart"], seen);
        Assert.True(c.stun.vulnerable);
        Assert.False(c.ragdoll.animated);
        Assert.False(c.chest.isKinematic || c.chest.GetComponent<Collider>()!.isTrigger);
        Assert.True(c.root.GetComponent<Rigidbody>()!.isKinematic == false && !c.mainCollider.isTrigger, "the main collider is never a part");
        Engine.Frame(Time.fixedDeltaTime);
        // The same impulse on each part, its height fixed at 0.5 whatever the direction's.
        Near(new Vector3(3f, 0.5f, 0f), c.pelvis.velocity);
        Near(new Vector3(3f, 0.5f, 0f), c.chest.velocity);

        seen.Clear();
        // The stun lasts 2 s: still on at about 1.9 s, over at about 2.1 s.
        host.Advance(1.9f);
        Assert.True(c.stun.vulnerable);
        host.Advance(0.2f);
        Assert.Equal(Ends, seen);
        Assert.False(c.stun.vulnerable);
    }

    [Fact]
    public void AFreezeInAHitStunEndsItFirstAndIsNeverKickable()
    {
        using var host = new TestHost();
        var c = Character(host);
        c.stun.ReceiveDamage(2f, Vector3.UnitX);
        var seen = c.Record();
        c.stun.Freeze(1f, Vector3.UnitZ);
        Assert.Equal([.. Ends, "freezeStart", "anyStart"], seen);
        Assert.False(c.stun.vulnerable);
        host.Advance(1.1f);
        // The second group of end events is the freeze running out after its 1 s. The first came
        // from the hit stun that it cut short.
        Assert.Equal([.. Ends, "freezeStart", "anyStart", .. Ends], seen);
        Assert.False(c.stun.vulnerable);
    }

    [Fact]
    public void ATransformationIsKickableForItsWholeTime()
    {
        using var host = new TestHost();
        var c = Character(host);
        var seen = c.Record();
        c.stun.Transform(5f);
        Assert.Equal([.. Ends, "magicStart", "anyStart"], seen);
        host.Advance(4.9f);
        Assert.True(c.stun.isTranformation && c.stun.vulnerable);
        host.Advance(0.2f);
        Assert.False(c.stun.isTranformation || c.stun.vulnerable);
    }

    [Fact]
    public void AShieldSwallowsAsManyStatesAsItHasPointsAndAShieldedHitEndsARunningStun()
    {
        using var host = new TestHost();
        var c = Character(host, shieldHealth: 2);
        // The shield is still switched off here, so this hit stuns; the shield goes up afterwards
        // to meet a character already stunned.
        c.stun.ReceiveDamage(3f, Vector3.UnitX);
        c.shield.gameObject.SetActive(true);
        var seen = c.Record();

        // The hit on the stunned character ends its stun, then the shield takes it.
        c.stun.ReceiveDamage(3f, Vector3.UnitX);
        Assert.Equal(Ends, seen);
        Assert.False(c.stun.vulnerable);
        // One point of two is gone, and no start events were raised: the shielded hit ends the old
        // stun without beginning a new one.
        Assert.Equal(1, c.shield._currentHealth);
        Assert.True(c.shield.gameObject.activeSelf);

        seen.Clear();
        c.stun.Freeze(1f, Vector3.Zero);
        Assert.Equal(0, c.shield._currentHealth);
        Assert.False(c.shield.gameObject.activeSelf);
        // The freeze takes the last point. The end events still come first, then the shield stops
        // twice, once for its spent health and once for being switched off.
        Assert.Equal([.. Ends, "shieldStop", "shieldStop"], seen);

        // With the shield used up, the next state gets through and starts as usual.
        seen.Clear();
        c.stun.Transform(1f);
        Assert.Equal([.. Ends, "magicStart", "anyStart"], seen);
        Assert.True(c.stun.isTranformation);
    }

    [Fact]
    public void CannonBallsCostTheShieldAHitEachAndVanishAndTheLifeIsSafeOnlyWhileItLasts()
    {
        using var host = new TestHost();
        var c = Character(host, shieldHealth: 3);
        Tags.Add(Behaviour_PRV_Shield.CannonBallTag);
        var stops = 0;
        c.shield.onEffectStop.AddListener(() => stops++);
        c.shield.gameObject.SetActive(true);
        Collider Ball()
        {
            var ball = new GameObject("Ball") { tag = Behaviour_PRV_Shield.CannonBallTag };
            ball.AddComponent<Rigidbody>().useGravity = false;
            return ball.AddComponent<SphereCollider>();
        }

        var first = Ball();
        // The same ball reaches both the life and the shield. While the shield is up the life must
        // ignore it, so HP stays at 3 and the shield alone pays.
        c.life.OnTriggerEnter(first);
        c.shield.OnTriggerEnter(first);
        var second = Ball();
        c.shield.OnTriggerEnter(second);
        // Two balls from 3 points leave 1; the third, below, brings the shield down.
        Assert.Equal(1, c.shield._currentHealth);
        Assert.False(first.gameObject.activeSelf || second.gameObject.activeSelf);
        Assert.Equal(3f, c.life.HP);

        var third = Ball();
        c.shield.OnTriggerEnter(third);
        Assert.False(third.gameObject.activeSelf);
        Assert.False(c.shield.gameObject.activeSelf);
        // Stopped by its health: once itself, once by the switch-off it causes.
        Assert.Equal(2, stops);
        Assert.Equal(3f, c.life.HP);
        // The shield is down now, so a ball costs one life point, 3 to 2.
        c.life.OnTriggerEnter(Ball());
        Assert.Equal(2f, c.life.HP);

        // Switched off from outside: one stop.
        c.shield.gameObject.SetActive(true);
        c.shield.gameObject.SetActive(false);
        Assert.Equal(3, stops);
    }

    [Fact]
    public void SwitchingTheControllerOffMidFreezeEndsIt()
    {
        using var host = new TestHost();
        var c = Character(host);
        c.stun.Freeze(5f, Vector3.Zero);
        var seen = c.Record();
        // Switching the component off has to end the freeze at once, or the character would stay
        // frozen with nothing left to release it.
        c.stun.enabled = false;
        Assert.Equal(Ends, seen);
        // Runs past the 5 s the freeze would have lasted: its timer must not raise the end events
        // a second time.
        host.Advance(6f);
        Assert.Equal(Ends, seen);
    }

    [Fact]
    public void GettingUpStandsTheCharacterOnTheGroundWhereTheDollLies()
    {
        using var host = new TestHost();
        var c = Character(host);
        c.stun.ReceiveDamage(2f, Vector3.UnitX);
        host.Frame();
        // Puts the doll away from its root and 0.3 above the ground, so the check can tell the two
        // apart: the root takes the pelvis's X and Z but stands at height 0.
        c.pelvis.transform.position = new Vector3(4f, 0.3f, -2f);
        var parent = c.pelvis.transform.parent;
        var seen = c.Record();
        c.ragdoll.GetUp();
        Assert.Equal(new Vector3(4f, 0f, -2f), c.root.transform.position);
        Assert.Same(parent, c.pelvis.transform.parent);
        // The pelvis is a child of the character, yet moving the root must not drag it along; it
        // keeps both its parent and its place in the world.
        Near(new Vector3(4f, 0.3f, -2f), c.pelvis.transform.position);
        Assert.True(c.ragdoll.animated && c.pelvis.isKinematic && c.chest.GetComponent<Collider>()!.isTrigger);
        Assert.Equal(["getUp"], seen);

        // Released after a freeze: only tipping over stays locked.
        c.root.GetComponent<Rigidbody>()!.constraints = RigidbodyConstraints.FreezeAll;
        c.ragdoll.UnfreezeCharacter();
        Assert.Equal(RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ, c.root.GetComponent<Rigidbody>()!.constraints);
    }
}

/*
 * Checks how a pool hands out copies of a template, once at a fixed size and once growing from
 * empty. A copy counts as free while it is switched off, and handing it out does not switch it on,
 * so the tests activate each copy before asking for the next one. The pool's list is read directly
 * to see how many copies exist and in which order they were given out.
 */
namespace Parrivo.Tests.arena;

using static CannonTestKit;

public class ObjectPoolTests
{
    /// <summary>Counts how often its object was switched on.</summary>
    public sealed class Behaviour_EnableCounter : Behaviour
    {
        public int enables;

        public override void OnEnable() => enables++;
    }

    [Fact]
    public void AFixedPoolHandsOutItsCopiesUntilAllAreInUseAndReusesOnesSwitchedOff()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var template = GameObject.CreateTemplate("Thing");
        template.AddComponent<Behaviour_EnableCounter>();
        var pool = Pool(template, 2, canGrow: false);

        // Made switched off under the pool, and never switched on before they are handed out.
        Assert.Equal(2, pool.pool.Count);
        Assert.All(pool.pool, c => Assert.False(c.activeSelf));
        Assert.All(pool.pool, c => Assert.Same(pool.transform, c.transform.parent));
        Assert.All(pool.pool, c => Assert.Equal(0, c.GetComponent<Behaviour_EnableCounter>()!.enables));

        var a = pool.GetAvailableObject()!;
        a.SetActive(true);
        var b = pool.GetAvailableObject()!;
        b.SetActive(true);
        Assert.Equal([a, b], pool.pool);
        // With both copies switched on and growth not allowed, the answer is null, so callers of a
        // fixed pool must expect it.
        Assert.Null(pool.GetAvailableObject());

        a.SetActive(false);
        Assert.Same(a, pool.GetAvailableObject());
        // Still 1, from the switch-on above: the second hand-out left the copy inactive for the
        // caller to activate.
        Assert.Equal(1, a.GetComponent<Behaviour_EnableCounter>()!.enables);
        Assert.Empty(host.log.errors);
    }

    [Fact]
    public void AGrowingPoolAddsACopyForEachSimultaneousUseAndReusesFreedOnes()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var pool = Pool(GameObject.CreateTemplate("Thing"), 0, canGrow: true);
        Assert.Empty(pool.pool);

        var a = pool.GetAvailableObject()!;
        a.SetActive(true);
        var b = pool.GetAvailableObject()!;
        b.SetActive(true);
        Assert.NotSame(a, b);
        Assert.Equal(2, pool.pool.Count);

        b.SetActive(false);
        Assert.Same(b, pool.GetAvailableObject());
        // A copy destroyed by someone else is not handed out again.
        EngineObject.DestroyImmediate(b);
        var c = pool.GetAvailableObject()!;
        Assert.True(c.IsAlive());
        // The destroyed copy keeps its entry in the list, so a, b and the new c make three.
        Assert.Equal(3, pool.pool.Count);
        Assert.Empty(host.log.errors);
    }
}

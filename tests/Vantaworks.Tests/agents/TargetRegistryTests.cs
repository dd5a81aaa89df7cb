/*
 * Checks Manager_Agents, the registry of targets that hands out a weighted random pick. Plain
 * objects are added by hand with AddTarget, while objects with a Behaviour_TargetSubscribe
 * register themselves when that component starts, one frame after creation. The tests therefore
 * run a frame wherever the order of the list matters, since a target without a weight takes one
 * from an earlier entry. They cover the weight rules, double entries, leaving the list, a scene
 * with no registry and a second registry.
 */
using Vantaworks.Tests.core;

namespace Vantaworks.Tests.agents;

public class TargetRegistryTests
{
    private static Manager_Agents Registry(TestHost host)
    {
        host.LoadEmptyScene();
        var registry = new GameObject("Agents").AddComponent<Manager_Agents>();
        // Lets the registry start before any target exists, so that targets made later find it.
        host.Frame();
        return registry;
    }

    /// <summary>A target object; a weight adds a target component (registered at its start step).</summary>
    private static GameObject Target(string name, int? weight)
    {
        var go = new GameObject(name);
        // SetWeight runs before the component's start step, so the target registers with this
        // weight and not with the default.
        if (weight is { } w) go.AddComponent<Behaviour_TargetSubscribe>().SetWeight(w);
        return go;
    }

    private static Dictionary<string, int> Picks(Manager_Agents registry, int draws)
    {
        var counts = new Dictionary<string, int>();
        for (var i = 0; i < draws; i++)
        {
            // A draw with nothing to pick returns null and is counted as "none". Draws are counted
            // by name, so targets in one test need different names.
            var key = registry.GetTargetWithWeight()?.name ?? "none";
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }
        return counts;
    }

    /// <summary>
    /// In the first row Bare inherits 0 from Zero, so the weights sum to 0 and nothing can be
    /// picked. In the second row Bare has nothing before it and gets the default, so it wins each
    /// draw against a weight of 0.
    /// </summary>
    public static TheoryData<string, (string name, int? weight)[], string> Choices => new()
    {
        // Without a component a target takes the weight of the nearest earlier one that has one.
        { "after a zero weight, none", [("Zero", 0), ("Bare", null)], "none" },
        { "listed first, the default weight", [("Bare", null), ("Zero", 0)], "Bare" },
        { "all weights zero", [("A", 0), ("B", 0)], "none" },
        { "one target of weight 5", [("Five", 5)], "Five" },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void TheWeightedChoiceFollowsTheWeightRules(string what, (string name, int? weight)[] targets, string always)
    {
        using var host = new TestHost();
        var registry = Registry(host);
        foreach (var (name, weight) in targets)
        {
            var go = Target(name, weight);
            // A component registers at its start step, so the list keeps this order.
            if (weight is null) registry.AddTarget(go);
            else host.Frame();
        }
        // Comparing the whole dictionary demands that all 200 draws gave the same key; a single
        // stray pick would add a second entry.
        Assert.Equal(new Dictionary<string, int> { [always] = 200 }, Picks(registry, 200));
        Assert.Empty(host.log.errors);
        // The label only tells the rows apart in the test results; the discard counts as a use of
        // the parameter.
        _ = what;
    }

    [Fact]
    public void WeightsCarryOverAndADoubleEntryDoublesTheChance()
    {
        using var host = new TestHost(5);
        var registry = Registry(host);
        var bare = Target("Bare", null);
        registry.AddTarget(bare);
        Target("Heavy", 100);
        // Heavy must be registered before Late is added, or Late would carry over Bare's 10
        // instead of 100.
        host.Frame();
        var late = Target("Late", null);
        registry.AddTarget(late);
        // Bare 10, Heavy 100, Late 100 (carried over).
        var counts = Picks(registry, 21000);
        // The weights sum to 210, so 21000 draws give about 100 per point of weight: 1000 for Bare
        // and 10000 for Late. The ranges leave room for chance.
        Assert.InRange(counts["Bare"], 700, 1300);
        Assert.InRange(counts["Late"], 9300, 10700);

        registry.AddTarget(bare);
        Assert.Equal(4, registry.GetTargets().Count);
        registry.RemoveTarget(bare);
        // The list was Bare, Heavy, Late, Bare. Removal takes out only the first match, so the
        // later Bare stays at the end.
        Assert.Equal(["Heavy", "Late", "Bare"], registry.GetTargets().Select(t => t.name));
        registry.RemoveTarget(bare);
        // By now Bare is no longer listed, and removing it again must change nothing.
        registry.RemoveTarget(bare);
        Assert.Equal(["Heavy", "Late"], registry.GetTargets().Select(t => t.name));
    }

    [Fact]
    public void SwitchedOffATargetLeavesForGoodAndOnlyItsOwnFlagCounts()
    {
        using var host = new TestHost();
        var registry = Registry(host);
        var target = Target("Target", 1);
        var parent = new GameObject("Parent");
        var child = new GameObject("Child");
        child.transform.SetParent(parent.transform);
        host.Frame();
        registry.AddTarget(child);
        Assert.Equal(["Target", "Child"], registry.GetTargets().Select(t => t.name));

        // The target is switched off itself and leaves. The child is only inactive through its
        // parent, its own flag is still on, and so it stays.
        target.SetActive(false);
        parent.SetActive(false);
        Assert.Equal(["Child"], registry.GetTargets().Select(t => t.name));
        // Registration belongs to the start step, which runs once per component, so switching the
        // object back on does not bring it back.
        target.SetActive(true);
        host.Frame();
        Assert.Equal(["Child"], registry.GetTargets().Select(t => t.name));
        EngineObject.Destroy(child);
        // Destroy takes effect at the end of the frame, so the list is checked only after one has
        // run.
        host.Frame();
        Assert.Empty(registry.GetTargets());
        Assert.Null(registry.GetTargetWithWeight());
        Assert.Empty(host.log.errors);
    }

    [Fact]
    public void WithoutARegistryATargetWarnsOnceAndNothingBreaks()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var target = Target("Lonely", 3);
        host.Frame();
        target.SetActive(false);
        EngineObject.Destroy(target);
        host.Frame();
        // The target starts, is switched off and is destroyed, each a moment that could call for
        // the registry, yet only one warning may appear.
        Assert.Single(host.log.warnings);
        Assert.Empty(host.log.errors);
    }

    [Fact]
    public void OnlyTheFirstRegistryLives()
    {
        using var host = new TestHost();
        var first = Registry(host);
        var second = new GameObject("Second").AddComponent<Manager_Agents>();
        // The second registry gives way while the frame runs; the first already holds the shared
        // instance from its own setup frame.
        host.Frame();
        Assert.Same(first, Manager_Agents.instance);
        Assert.False(second.IsAlive());
    }
}

/*
 * Checks when a cannon spawner places waves, how large they are, where the cannons stand and what
 * ends them. Each test builds a pool and a spawner from CannonTestKit, runs a frame so they can
 * start, calls PlayGame and then steps time while watching activeCannons or the pool. Most pools
 * hold cannons whose firing time is far beyond the test, so placements only add up and a rise in
 * the count is a new placement. Waves are told apart by the gap between placements, so the waits
 * set on the stages and the gap thresholds in the loops depend on each other.
 */
using Vantaworks;

namespace Parrivo.Tests.arena;

using static ArenaTestKit;
using static CannonTestKit;

public class CannonSpawnerTests
{
    /// <summary>
    /// The second case has an empty range, minimum equal to maximum, and must still give that size
    /// rather than nothing.
    /// </summary>
    [Theory]
    [InlineData(2, 4, new[] { 2, 3 })]
    [InlineData(3, 3, new[] { 3 })]
    public void WaveSizesRunFromTheMinimumUpToButExcludingTheMaximum(int min, int max, int[] sizes)
    {
        using var host = new TestHost(seed: 5);
        host.LoadEmptyScene();
        var gm = Manager();
        // Cannons that never fire stay up, so every placement stays listed.
        var pool = Pool(CannonTemplate(scaleTime: 0.05f, timeToFire: 1000f), 0, canGrow: true);
        var spawner = Spawner(pool, [Stage(min, max, 1f, 1f)]);
        host.Frame();
        gm.PlayGame();

        var waves = new List<int>();
        var placed = 0;
        var lastPlacement = float.NegativeInfinity;
        // Forty seconds at sixty frames each, enough for about forty waves 1 s apart.
        for (var i = 0; i < 40 * 60; i++)
        {
            host.Frame();
            var now = spawner.activeCannons.Count;
            if (now == placed) continue;
            // Cannons of one wave come close together and waves at least 1 s apart, so a gap over
            // 0.5 s opens a new entry. The first placement does so too, because the last one
            // starts at negative infinity, and the list is therefore not empty on the next line.
            if (Time.time - lastPlacement > 0.5f) waves.Add(0);
            waves[^1] += now - placed;
            placed = now;
            lastPlacement = Time.time;
        }

        Assert.InRange(waves.Count, 30, 40);
        // Equality in both directions: no other size turned up, and each permitted size did come
        // up in the run.
        Assert.Equal(sizes, waves.Distinct().Order());
        Assert.Empty(host.log.errors);
    }

    [Fact]
    public void StagesOfFiveSevenAndNineSecondsPutTheThirdInForceFromTwelveSecondsAndKeepIt()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var gm = Manager();
        // Waits of 100 s keep waves out of the 40 s run, leaving only the stage clock to watch.
        Data_PRV_CannonSpawnStage[] stages = [Stage(0, 0, 100f, 100f, 5f, "S0"), Stage(0, 0, 100f, 100f, 7f, "S1"), Stage(0, 0, 100f, 100f, 9f, "S2")];
        var spawner = Spawner(Pool(CannonTemplate(), 0, true), stages);
        var single = Spawner(Pool(CannonTemplate(), 0, true), [Stage(0, 0, 100f, 100f, 2f, "Only")]);
        host.Frame();
        Assert.Same(stages[0], spawner.currentStage);
        gm.PlayGame();

        var seen = new List<(float at, int index)>();
        for (var i = 0; i < 40 * 60; i++)
        {
            host.Frame();
            // Only changes are noted, so a stage that came back or was skipped would show up in
            // the list of indices.
            if (seen.Count == 0 || seen[^1].index != spawner.currentStageIndex) seen.Add((Time.time, spawner.currentStageIndex));
        }

        Assert.Equal([0, 1, 2], seen.Select(s => s.index));
        // The first entry is made on the first frame of play. The second stage is due 5 s later
        // and the third at 5 + 7 = 12 s; its own 9 s end at 21 s, well inside the run, and must
        // change nothing.
        var start = seen[0].at;
        Assert.InRange(seen[1].at - start, 5f - 0.05f, 5f + 0.05f);
        Assert.InRange(seen[2].at - start, 12f - 0.05f, 12f + 0.05f);
        Assert.Same(stages[2], spawner.currentStage);
        // With one stage, its switch finds no next stage and changes nothing.
        Assert.Equal(0, single.currentStageIndex);
        Assert.Empty(host.log.errors);
    }

    [Fact]
    public void CircleCannonsStandAtTheRadiusLiftedByTheOffsetAndTurnOnlyAboutTheVertical()
    {
        using var host = new TestHost(seed: 11);
        host.LoadEmptyScene();
        var gm = Manager();
        // A raised origin would tilt a cannon that looked straight at it.
        var origin = new GameObject("Origin").transform;
        origin.position = new Vector3(2f, 6f, -1f);
        var pool = Pool(CannonTemplate(scaleTime: 0.05f, timeToFire: 1000f), 0, true);
        // The wave comes 0.5 s into play and the next one about 0.5 s later, right at the end of
        // the advance. A longer advance would let a second wave into the count of six.
        var spawner = Spawner(pool, [Stage(6, 6, 0.5f, 0.5f)], s => s.With("_spawnMaxDistance", 8f).With("_spawnYOffSet", 1f).With("_spawnOrigin", origin));
        host.Frame();
        gm.PlayGame();
        host.Advance(1f);

        Assert.Equal(6, spawner.activeCannons.Count);
        foreach (var cannon in spawner.activeCannons)
        {
            var t = cannon.transform;
            // The radius is measured from the world's centre and not from the spawn origin at (2,
            // 6, -1), which only sets where the cannons face.
            Assert.Equal(8f, new Vector2(t.position.X, t.position.Z).Length(), 3);
            // The height is the offset alone; the origin's height of 6 does not enter into it.
            Assert.Equal(1f, t.position.Y, 4);
            Assert.True(Vector3.Distance(Vector3.UnitY, t.up) < 1e-4f, $"tilted: up is {t.up}");
            // The height difference is dropped, so this is the level direction that a cannon
            // turned only about the vertical can reach.
            var toOrigin = Vector3.Normalize(new Vector3(origin.position.X - t.position.X, 0f, origin.position.Z - t.position.Z));
            Assert.True(Vector3.Dot(toOrigin, t.forward) > 0.9999f, $"faces {t.forward}, origin lies along {toOrigin}");
        }
    }

    [Fact]
    public void GridCannonsStandOnFreeLatticePointsAndFaceTheNearestPointOfTheField()
    {
        using var host = new TestHost(seed: 3);
        host.LoadEmptyScene();
        var gm = Manager();
        // The floor reaches 1.6 to each side of the centre. On a six by six lattice stepping 1
        // from -2.5, the points out to 1.5 lie over it and the outer ring at 2.5 lies beyond it,
        // which leaves twenty places for five cannons.
        Floor(new Vector3(0f, -0.5f, 0f), new Vector3(3.2f, 1f, 3.2f));
        var grid = Grid(6, 6, 1f, new Vector3(-2.5f, 0f, -2.5f));
        var pool = Pool(CannonTemplate(scaleTime: 0.05f, timeToFire: 1000f), 0, true);
        var spawner = Spawner(pool, [Stage(5, 5, 0.5f, 0.5f)], s => s.With("_spawnType", SpawnType.Grid).With("_spawnYOffSet", 0.75f));
        host.Frame();
        gm.PlayGame();
        host.Advance(1f);

        // Read after the wave is up, so the check below also needs occupied points to remain in
        // the available list.
        var free = grid.GetAvailablePositions();
        Assert.Equal(5, spawner.activeCannons.Count);
        foreach (var cannon in spawner.activeCannons)
        {
            var p = cannon.transform.position;
            Assert.Contains(free, q => Vector3.Distance(q + new Vector3(0f, 0.75f, 0f), p) < 1e-4f);
            // The expected facing is worked out from the cannon's own place, so each cannon is
            // held to its own nearest point instead of a shared centre.
            var nearest = grid.GetClosestUnavailablePoint(p);
            var wanted = Vector3.Normalize(new Vector3(nearest.X - p.X, 0f, nearest.Z - p.Z));
            Assert.True(Vector3.Dot(wanted, cannon.transform.forward) > 0.9999f, $"cannon at {p} faces {cannon.transform.forward}, the field lies along {wanted}");
        }
        Assert.Empty(host.log.errors);
    }

    [Theory]
    [InlineData(GameState.Win)]
    [InlineData(GameState.Lose)]
    public void AWinOrALossStopsTheWavesForGoodAndShrinksTheWaitingCannonsWithoutAShot(GameState outcome)
    {
        using var host = new TestHost(seed: 2);
        host.LoadEmptyScene();
        var gm = Manager();
        LevelManager();
        var ball = Shot("Ball");
        var pool = Pool(CannonTemplate(scaleTime: 0.2f, timeToFire: 2f, timeToDisable: 0.5f, new CannonProjectile(ball, false)), 0, true);
        // A cannon placed at 0.3 s and grown at 0.5 s would fire at about 2.5 s, so the outcome at
        // 0.65 s falls before the first possible shot.
        var spawner = Spawner(pool, [Stage(2, 2, 0.3f, 0.3f)], s => s.With("_timeBetweenSpawns", 0.1f));
        host.Frame();
        gm.PlayGame();
        // The first wave is up (0.3 s and 0.4 s, grown 0.2 s later); the next would come at 0.8 s.
        host.Advance(0.65f);
        Assert.Equal(2, ActiveCopies(pool));

        if (outcome == GameState.Win) gm.WinGame();
        else gm.LoseGame();
        Assert.False(spawner.enabled);
        // Longer than the 0.2 s shrink, but far too short for the cannons to have run out their 2
        // s wait and left in the ordinary way.
        host.Advance(0.3f);
        Assert.Equal(0, ActiveCopies(pool));
        // Cannons sent away early end at the same small scale as those that finish a cycle, ready
        // to grow again.
        Assert.All(pool.pool, c => Assert.Equal(0.1f, c.transform.localScale.X, 4));

        // The pool starts empty and grows on demand, so two members mean that two cannons were
        // enough.
        Assert.Equal(2, pool.pool.Count);
        // Going back to play must not revive the spawner. Five seconds would be enough for several
        // waves and for a shot, so the counts below would show either.
        gm.PlayGame();
        host.Advance(5f);
        Assert.Equal((2, 0, 0), (pool.pool.Count, ActiveCopies(pool), CountCopies("Ball")));
        Assert.Empty(host.log.errors);
    }

    [Fact]
    public void AfterTheLastStageEachPauseShrinksByAStepToTheFloorNeverBelowAndWavesGrowByACannon()
    {
        using var host = new TestHost(seed: 4);
        host.LoadEmptyScene();
        var gm = Manager();
        var banner = new GameObject("Overtime Banner");
        // Nothing fires, so the count only climbs and the sizes of later waves can be read from
        // its rises.
        var pool = Pool(CannonTemplate(scaleTime: 0.05f, timeToFire: 1000f), 0, canGrow: true);
        // One stage of 1-cannon waves 1 s apart, for 2.5 s; then 0.2 s off per wave down to 0.5 s,
        // one cannon more from the second overtime wave, never more than one.
        var spawner = Spawner(pool, [Stage(1, 2, 1f, 1f, 2.5f)], s => s.With("_timeBetweenSpawns", 0.05f)
            .With("_overtimeStep", 0.2f).With("_overtimeFloor", 0.5f).With("_overtimeWavesPerCannon", 2).With("_overtimeMaxExtraCannons", 1)
            .With("_overtimeBanner", banner).With("_overtimeBannerTime", 1f));
        host.Frame();
        Assert.False(banner.activeSelf);
        gm.PlayGame();

        var starts = new List<float>();
        var sizes = new List<int>();
        var bannerSeen = new List<(float at, bool shown)>();
        var placed = 0;
        var lastPlacement = float.NegativeInfinity;
        var start = Time.time;
        for (var i = 0; i < 12 * 60; i++)
        {
            host.Frame();
            // Notes only the switches of the banner, so a second showing later in the run would
            // add entries and fail the check on the sequence.
            if (bannerSeen.Count == 0 || bannerSeen[^1].shown != banner.activeSelf) bannerSeen.Add((Time.time - start, banner.activeSelf));
            var now = spawner.activeCannons.Count;
            if (now == placed) continue;
            // The threshold has to lie between the 0.05 s from one placement to the next and the
            // 0.5 s floor of the pauses.
            if (Time.time - lastPlacement > 0.3f)
            {
                starts.Add(Time.time - start);
                sizes.Add(0);
            }
            sizes[^1] += now - placed;
            placed = now;
            lastPlacement = Time.time;
        }

        // The pause before each wave: its start less the last wave's start and its placements.
        var pauses = new List<float> { starts[0] };
        // Each placement is followed by 0.05 s, which counts to the wave and not to the pause. Two
        // cannons, for example, take 0.1 s off the distance between two starts.
        for (var w = 1; w < starts.Count; w++) pauses.Add(starts[w] - starts[w - 1] - sizes[w - 1] * 0.05f);
        // The third wave's pause was drawn at 2.1 s, before overtime; the third wave is overtime's first.
        float[] wanted = [1f, 1f, 1f, 0.6f, 0.5f];
        // The fourth wave is overtime's second and loses two steps, 1 - 0.4 = 0.6. The fifth would
        // lose three and reach 0.4, so the floor holds it at 0.5, as it does each later one.
        for (var w = 0; w < pauses.Count; w++)
            Assert.InRange(pauses[w], (w < wanted.Length ? wanted[w] : 0.5f) - 0.035f, (w < wanted.Length ? wanted[w] : 0.5f) + 0.035f);
        // The third wave starts near 3.1 s and the fourth near 3.75 s; after that a wave takes 0.5
        // s of pause and 0.1 s of placing. That makes about seventeen in 12 s.
        Assert.InRange(pauses.Count, 15, 20);
        Assert.Equal([1, 1, 1], sizes.Take(3));
        // The stage itself gives 1, since its maximum of 2 is excluded. The second overtime wave
        // adds one cannon, and the limit of one extra holds the size at 2 from then on.
        Assert.All(sizes.Skip(3), n => Assert.Equal(2, n));
        Assert.True(spawner.inOvertime);
        // The banner is up from the overtime's start (2.5 s) for its 1 s, then down for good.
        Assert.Equal([false, true, false], bannerSeen.Select(b => b.shown));
        Assert.InRange(bannerSeen[1].at, 2.5f - 0.035f, 2.5f + 0.035f);
        Assert.InRange(bannerSeen[2].at - bannerSeen[1].at, 1f - 0.035f, 1f + 0.035f);
        // A pause drawn under the floor is kept as drawn.
        Assert.Equal(0.3f, spawner.OvertimePause(0.3f, 9));
        Assert.Empty(host.log.errors);
    }
}

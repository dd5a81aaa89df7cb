/*
 * Plays two scenes headless, frame by frame, and checks the objects they leave on stage: the ghost
 * of an earlier bonus run, and the title screen's self-playing demo. Each test makes a seeded
 * TestHost, loads the shipped content and then a scene, and unloads the content in a finally block
 * because that state is static and would reach the next test.
 */
using Vantaworks;

namespace Parrivo.Tests;

public class BonusRunAndDemoTests
{
    [Fact]
    public void TheBotFinishesAnAttemptAndTheNextRacesItsGhostWithTheHerosShape()
    {
        using var host = new TestHost(seed: 3);
        ContentDatabase.Load(ContentTests.ShippedContent);
        Autoplay.enabled = true;
        var results = new List<string>();
        Autoplay.resultReported += results.Add;
        try
        {
            // A run already held by this record would show a ghost in the first attempt, which
            // must have none.
            ContentDatabase.current!.GetAsset<Data_TransformRecord>("data/bonus/BonusRunLast")!.EraseAllData();
            SceneManager.LoadScene("BonusRun");
            host.Frame();
            var ghost = GameObject.Find("Ghost")!.GetComponent<Behaviour_PRV_GhostCopy>()!;
            Assert.False(ghost.copy?.activeSelf ?? false);
            var first = SceneManager.GetActiveScene();

            // The frame limit turns a bot that never finishes into a failed assertion instead of a
            // hang.
            for (var i = 0; i < 2400 && results.Count == 0; i++) host.Frame();
            Assert.Single(results);
            // Retry or Next reloads the run; the second attempt shows the first one's ghost.
            for (var i = 0; i < 300 && ReferenceEquals(first, SceneManager.GetActiveScene()); i++) host.Frame();
            host.Advance(2f);
            ghost = GameObject.Find("Ghost")!.GetComponent<Behaviour_PRV_GhostCopy>()!;
            Assert.True(ghost.hasRun);
            var copy = ghost.copy!;
            Assert.True(copy.activeSelf);
            var hero = GameObject.Find("Runner")!;
            Assert.Equal(CountActive(hero.transform), CountActive(copy.transform));
            // The copy may only be looked at: a collider or behaviour left on it, even an inactive
            // one, would let it take part in the run.
            Assert.Empty(copy.GetComponentsInChildren<Collider>(true));
            Assert.Empty(copy.GetComponentsInChildren<Behaviour>(true));
            // Both run: the ghost is well down the lane, not where it was built.
            host.Advance(3f);
            Assert.True(copy.transform.position.Z < -10f, $"ghost at {copy.transform.position}");
            Assert.Empty(host.log.errors);
        }
        finally
        {
            // This is a new delegate, but it equals the added one because target and method match,
            // so it is removed.
            Autoplay.resultReported -= results.Add;
            ContentDatabase.Unload();
        }
    }

    [Fact]
    public void TheTitleDemoStartsAfterTenIdleSecondsAndARealTouchEndsItAndPutsTheHeroBack()
    {
        using var host = new TestHost(seed: 1);
        ContentDatabase.Load(ContentTests.ShippedContent);
        var device = new ScriptedInputDevice();
        Input.Install(device);
        try
        {
            SceneManager.LoadScene("Boot");
            host.Frame();
            var demo = GameObject.Find("Title Demo")!.GetComponent<Behaviour_PRV_TitleDemo>()!;
            var hero = GameObject.Find("Player")!.transform;
            var pose = hero.position;
            // 9.5 s and then 1 s more put the two checks on either side of the ten-second mark.
            host.Advance(9.5f);
            Assert.False(demo.playing);
            host.Advance(1f);
            Assert.True(demo.playing);
            host.Advance(2.5f);
            Assert.True(TouchInput.fingers.Count == 1 && TouchInput.fingers[0].isGhost);
            Assert.True(Vector3.Distance(pose, hero.position) > 0.3f, "the demo walks the hero");

            device.Touch(7, new Vector2(40f, 900f));
            host.Frame();
            Assert.False(demo.playing);
            Assert.False(TouchInput.fingers[0].isGhost);
            Assert.True(Vector3.Distance(pose, hero.position) < 0.05f);
            Assert.Empty(host.log.errors);
        }
        finally
        {
            ContentDatabase.Unload();
        }
    }

    /// <summary>
    /// Counts the given transform itself without checking it, then descends only into active
    /// children; an inactive child hides its whole subtree. A root with one active and one inactive
    /// child gives 2.
    /// </summary>
    private static int CountActive(Transform t)
    {
        var n = 1;
        for (var i = 0; i < t.childCount; i++)
        {
            if (t.GetChild(i).gameObject.activeInHierarchy) n += CountActive(t.GetChild(i));
        }
        return n;
    }
}

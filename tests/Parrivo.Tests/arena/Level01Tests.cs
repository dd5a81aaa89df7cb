/*
 * Plays Level01 from its scene load to its end card with the shipped content, through the bot,
 * through roaming enemies and through the buttons a player presses. The bot runs are compared as
 * whole results to show that a seed fixes the game. The button test follows the states from Pause
 * to Play to Win or Lose, then on to a restart or the title screen. Content is loaded before the
 * scene and unloaded in a finally block, as it is static and would outlive a failed test.
 */
using Vantaworks;

namespace Parrivo.Tests.arena;

using static SceneObjects;

public class Level01Tests
{
    /// <summary>
    /// Plays one game in a host of its own and returns the outcome as a tuple, so that two runs can
    /// be compared by value in one assertion.
    /// </summary>
    private static (string? result, int frames, float heroHp, int dummiesLeft) PlayWithTheBot(int seed)
    {
        using var host = new TestHost(seed);
        Autoplay.enabled = true;
        ContentDatabase.Load(ContentTests.ShippedContent);
        try
        {
            SceneManager.LoadScene("Level01");
            var frames = 0;
            // The loop relies on lastResult being null at the start; a result left from earlier
            // would end it at frame 0. The cap of 18000 frames turns a game that never ends into a
            // failure instead of a hang.
            while (Autoplay.lastResult is null && frames < 18000)
            {
                host.Frame();
                frames++;
            }
            Assert.True(Autoplay.lastResult is not null, $"no result after {frames} frames");
            // The end card opens some time after the result, so the panel is checked a second
            // later.
            host.Advance(1f);
            var gm = GameManager.instance!;
            var panel = Autoplay.lastResult == "win" ? "Win Panel" : "Lose Panel";
            Assert.True(Object(panel).activeInHierarchy, $"{panel} is not shown after a {Autoplay.lastResult}");
            Assert.Equal(Autoplay.lastResult == "win" ? GameState.Win : GameState.Lose, gm.gameState);
            Assert.Empty(host.log.errors);
            // A hero thrown into the sea is gone: it ends with no hit points.
            var hero = GameObject.Find("Hero");
            var hp = hero.IsAlive() ? hero!.GetComponent<Behaviour_GenericLife>()!.HP : 0f;
            return (Autoplay.lastResult, frames, hp, gm.enemiesTransform.Count);
        }
        finally
        {
            ContentDatabase.Unload();
        }
    }

    [Fact]
    public void TheBotPlaysLevel01ToAResultAndTheSameSeedPlaysTheSameGame()
    {
        var first = PlayWithTheBot(seed: 7);
        var second = PlayWithTheBot(seed: 7);
        Assert.NotNull(first.result);
        // Tuple equality covers the result, the frame count, the hero's hit points and the enemies
        // left, so a drift of a single frame between the runs fails. Whether the bot wins or loses
        // does not matter.
        Assert.Equal(first, second);
    }

    [Fact]
    public void TheEnemiesWalkTheScannedFloorAndStayOnIt()
    {
        using var host = new TestHost(seed: 3);
        ContentDatabase.Load(ContentTests.ShippedContent);
        try
        {
            SceneManager.LoadScene("Level01");
            host.Frame();
            var graph = Manager_Agents.instance!.pathFinder!.graph!;
            var walkable = 0;
            for (var z = 0; z < graph.depth; z++)
            {
                for (var x = 0; x < graph.width; x++) walkable += graph.IsWalkable(x, z) ? 1 : 0;
            }
            // The whole 10 x 10 floor, none of it under the rim.
            Assert.Equal(100, walkable);
            var enemies = EngineObject.FindObjectsOfType<Behaviour_PRV_Agent>();
            Assert.Equal(3, enemies.Length);
            // Start positions are copied out before any frame runs, as the base for the distances
            // below.
            var starts = enemies.Select(e => e.transform.position).ToArray();
            var farthest = new float[3];
            // Paused (before the tap), the enemies already roam.
            for (var i = 0; i < 600; i++)
            {
                host.Frame();
                for (var e = 0; e < 3; e++)
                {
                    var p = enemies[e].transform.position;
                    // The greatest distance so far is kept, because a roaming enemy may be back
                    // near its start by the last frame.
                    farthest[e] = MathF.Max(farthest[e], Vector3.Distance(p, starts[e]));
                    // The 10 x 10 floor is centred on the origin, hence the limit of 5 on both
                    // axes; the height check catches a fall. It runs every frame, so a brief step
                    // outside fails too.
                    Assert.True(MathF.Abs(p.X) < 5f && MathF.Abs(p.Z) < 5f && p.Y > -0.5f, $"{enemies[e].name} left the floor at {p}");
                }
            }
            Assert.All(farthest, f => Assert.True(f > 1.5f, $"an enemy moved only {f}"));
            Assert.Empty(host.log.errors);
        }
        finally
        {
            ContentDatabase.Unload();
        }
    }

    [Theory]
    [InlineData("win")]
    [InlineData("lose")]
    public void TapToPlayStartsTheLevelTheOutcomeShowsItsPanelAndItsButtonsLeadOn(string outcome)
    {
        using var host = new TestHost(seed: 1);
        ContentDatabase.Load(ContentTests.ShippedContent);
        try
        {
            SceneManager.LoadScene("Level01");
            host.Advance(3f);
            var gm = GameManager.instance!;
            Assert.Equal(GameState.Pause, gm.gameState);
            // Paused: no cannon has come up yet.
            Assert.DoesNotContain(Find<Behaviour_PRV_ObjectPool>("Cannon Pool").pool, c => c.activeInHierarchy);
            // The win below depends on these three registrations: two enemies are removed first,
            // and the third ends the level.
            Assert.Equal(3, gm.enemiesTransform.Count);
            Assert.Equal("Hero", gm.playerTransform?.name);

            Find<Button>("Tap To Play").Click();
            Assert.Equal(GameState.Play, gm.gameState);
            Assert.False(Object("Tap To Play").activeSelf);

            var hearts = new[] { Object("Heart 1"), Object("Heart 2"), Object("Heart 3") };
            if (outcome == "win")
            {
                // Enemies take five hits.
                foreach (var enemy in new[] { "Enemy Left", "Enemy Right" }) Find<Behaviour_GenericLife>(enemy).ChangeHP(-5f);
                // The chip is read while one enemy still stands, since the HUD is hidden once the
                // level is over.
                host.Advance(1f);
                Assert.Equal("Enemies left: 1", Object("Dummies Chip").GetComponentInChildren<Text>()!.text);
                Find<Behaviour_GenericLife>("Enemy Back").ChangeHP(-5f);
            }
            else
            {
                var life = Find<Behaviour_GenericLife>("Hero");
                life.ChangeHP(-1f);
                host.Frame();
                // The lost heart pops before it goes.
                Assert.True(Find<View_PRV_LevelHud>("HUD").isPopping);
                Assert.True(hearts[2].activeSelf);
                host.Advance(0.5f);
                // The hero starts with three points, so one lost point takes Heart 3 first. The
                // remaining two points go in one blow below, which loses the level.
                Assert.Equal([true, true, false], hearts.Select(h => h.activeSelf));
                life.ChangeHP(-2f);
            }
            // The panel appears with a delay after the last blow, so the state and the panel are
            // checked after this wait.
            host.Advance(1.5f);
            Assert.Equal(outcome == "win" ? GameState.Win : GameState.Lose, gm.gameState);
            var panel = outcome == "win" ? "Win Panel" : "Lose Panel";
            Assert.True(Object(panel).activeInHierarchy);
            Assert.False(Object("HUD").activeSelf);

            if (outcome == "win")
            {
                // Started on its own, without the scene sequence manager, Next has no level to open.
                Find<Button>("Next Button").Click();
                host.Advance(1f);
                // The same manager instance shows that no scene was loaded.
                Assert.Same(gm, GameManager.instance);
            }
            else
            {
                Find<Button>("Try Again Button").Click();
                host.Advance(1f);
                // Try Again reloads the scene and with it the manager. From here gm refers to the
                // old one, so the code goes through GameManager.instance.
                Assert.NotSame(gm, GameManager.instance);
                Assert.Equal(GameState.Pause, GameManager.instance!.gameState);
                Assert.True(Object("Tap To Play").activeSelf);
                // The reload closed the Lose Panel, so the level is lost once more to bring back
                // its menu button.
                GameManager.instance.PlayGame();
                GameManager.instance.LoseGame();
                host.Advance(1.5f);
            }

            // The panel's second way out leads back to the title screen.
            Find<Button>(outcome == "win" ? "Win Menu Button" : "Lose Menu Button").Click();
            host.Advance(1f);
            Assert.Equal("Boot", SceneManager.GetActiveScene().name);
            Assert.Empty(host.log.errors);
        }
        finally
        {
            ContentDatabase.Unload();
        }
    }
}

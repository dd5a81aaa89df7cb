using Vantaworks;

namespace Parrivo.Tests.arena;

using static SceneObjects;

public class Level01Tests
{
    private static (string? result, int frames, float heroHp, int dummiesLeft) PlayWithTheBot(int seed)
    {
        using var host = new TestHost(seed);
        Autoplay.enabled = true;
        ContentDatabase.Load(ContentTests.ShippedContent);
        try
        {
            SceneManager.LoadScene("Level01");
            var frames = 0;
            while (Autoplay.lastResult is null && frames < 9000)
            {
                host.Frame();
                frames++;
            }
            host.Advance(1f);
            var gm = GameManager.instance!;
            var panel = Autoplay.lastResult == "win" ? "Win Panel" : "Lose Panel";
            Assert.True(Object(panel).activeInHierarchy, $"{panel} is not shown after a {Autoplay.lastResult}");
            Assert.Equal(Autoplay.lastResult == "win" ? GameState.Win : GameState.Lose, gm.gameState);
            Assert.Empty(host.log.errors);
            return (Autoplay.lastResult, frames, Find<Behaviour_GenericLife>("Hero").HP, gm.enemiesTransform.Count);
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
        Assert.Equal(first, second);
    }

    [Theory]
    [InlineData("win")]
    [InlineData("lose")]
    public void TapToPlayStartsTheLevelTheOutcomeShowsItsPanelAndTheButtonThereRestarts(string outcome)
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
            Assert.Equal(3, gm.enemiesTransform.Count);
            Assert.Equal("Hero", gm.playerTransform?.name);

            Find<Button>("Tap To Play").Click();
            Assert.Equal(GameState.Play, gm.gameState);
            Assert.False(Object("Tap To Play").activeSelf);

            var hearts = new[] { Object("Heart 1"), Object("Heart 2"), Object("Heart 3") };
            if (outcome == "win")
            {
                foreach (var dummy in new[] { "Dummy Left", "Dummy Right" }) Find<Behaviour_GenericLife>(dummy).ChangeHP(-1f);
                host.Advance(1f);
                Assert.Equal("Dummies left: 1", Object("Dummies Chip").GetComponentInChildren<Text>()!.text);
                Find<Behaviour_GenericLife>("Dummy Back").ChangeHP(-1f);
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
                Assert.Equal([true, true, false], hearts.Select(h => h.activeSelf));
                life.ChangeHP(-2f);
            }
            host.Advance(1.5f);
            Assert.Equal(outcome == "win" ? GameState.Win : GameState.Lose, gm.gameState);
            var panel = outcome == "win" ? "Win Panel" : "Lose Panel";
            Assert.True(Object(panel).activeInHierarchy);
            Assert.False(Object("HUD").activeSelf);

            Find<Button>(outcome == "win" ? "Play Again Button" : "Try Again Button").Click();
            host.Frame();
            Assert.NotSame(gm, GameManager.instance);
            Assert.Equal(GameState.Pause, GameManager.instance!.gameState);
            Assert.True(Object("Tap To Play").activeSelf);

            // The panel's second way out leads back to the title screen.
            GameManager.instance.PlayGame();
            if (outcome == "win") GameManager.instance.WinGame();
            else GameManager.instance.LoseGame();
            host.Advance(1.5f);
            Find<Button>(outcome == "win" ? "Win Menu Button" : "Lose Menu Button").Click();
            host.Frame();
            Assert.Equal("Boot", SceneManager.GetActiveScene().name);
            Assert.Empty(host.log.errors);
        }
        finally
        {
            ContentDatabase.Unload();
        }
    }
}

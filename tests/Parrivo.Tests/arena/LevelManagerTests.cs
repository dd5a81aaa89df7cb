/*
 * Tests the rule that wins a level: when the last registered enemy leaves while a living player is
 * set, the level manager has GameManager declare the win. The scenes hold little more than the two
 * managers, and enemies are added and removed through GameManager, whose state and OnWin event
 * show the outcome. The later tests cover duplicate managers, a missing GameManager and a change
 * of scene.
 */
using Vantaworks;

namespace Parrivo.Tests.arena;

public class LevelManagerTests
{
    /// <summary>
    /// GameManager is created first because a level manager that finds none logs an error; the
    /// frame lets both start up.
    /// </summary>
    private static (GameManager gm, Manager_PRV_LevelManager level) Arena(TestHost host)
    {
        host.LoadEmptyScene();
        var gm = new GameObject("Game Manager").AddComponent<GameManager>();
        var level = new GameObject("Level Manager").AddComponent<Manager_PRV_LevelManager>();
        host.Frame();
        return (gm, level);
    }

    [Fact]
    public void TheLevelIsWonWhenTheLastRegisteredEnemyIsDestroyedWhileThePlayerLives()
    {
        using var host = new TestHost();
        var (gm, level) = Arena(host);
        var wins = 0;
        gm.OnWin += () => wins++;
        new GameObject("Player").AddComponent<Behaviour_PlayerReference>();
        var enemies = new[] { new GameObject("Enemy A"), new GameObject("Enemy B") };
        foreach (var e in enemies) e.AddComponent<Behaviour_EnemyReference>();
        // The reference components register the player and the enemies themselves, which needs
        // this frame.
        host.Frame();
        Assert.Equal(2, gm.enemiesTransform.Count);

        EngineObject.Destroy(enemies[0]);
        host.Frame();
        Assert.Equal(GameState.Pause, gm.gameState);
        // Deactivating an enemy counts as its removal at once, so no frame is run before the
        // check, whereas Destroy above needs one. The win comes straight from Pause, as PlayGame
        // was never called.
        enemies[1].SetActive(false);
        Assert.Equal((GameState.Win, 1), (gm.gameState, wins));
        Assert.True(level._canSpawnMysteryBox);
    }

    [Fact]
    public void WithoutALivePlayerTheLastRemovalDoesNotWinAndALaterPlayerWaitsForTheNextRemoval()
    {
        using var host = new TestHost();
        var (gm, _) = Arena(host);
        var a = new GameObject("A").transform;
        var b = new GameObject("B").transform;
        var player = new GameObject("Player").transform;

        gm.AddEnemy(a);
        gm.RemoveEnemy(a);
        Assert.Equal(GameState.Pause, gm.gameState);

        // The enemy list is already empty, but the rule runs on a removal, so setting a player
        // does not win by itself.
        gm.SetPlayer(player);
        Assert.Equal(GameState.Pause, gm.gameState);
        gm.AddEnemy(b);
        EngineObject.Destroy(player.gameObject);
        // Destroy takes effect with the frame, after which the player no longer counts as alive.
        host.Frame();
        gm.RemoveEnemy(b);
        Assert.Equal(GameState.Pause, gm.gameState);

        gm.SetPlayer(new GameObject("Player 2").transform);
        gm.AddEnemy(a);
        gm.RemoveEnemy(a);
        Assert.Equal(GameState.Win, gm.gameState);
        Assert.Empty(host.log.errors);
    }

    [Fact]
    public void ALostLevelStaysLostWhenTheLastEnemyLeaves()
    {
        using var host = new TestHost();
        var (gm, _) = Arena(host);
        var wins = 0;
        gm.OnWin += () => wins++;
        var enemy = new GameObject("Enemy").transform;
        gm.SetPlayer(new GameObject("Player").transform);
        gm.AddEnemy(enemy);
        gm.LoseGame();
        // The player lives and the last enemy goes, so only the earlier loss holds back the win.
        gm.RemoveEnemy(enemy);
        Assert.Equal((GameState.Lose, 0), (gm.gameState, wins));
    }

    [Fact]
    public void ASecondLevelManagerRemovesItselfAndTheFirstKeepsItsInstanceAndWinRule()
    {
        using var host = new TestHost();
        var (gm, first) = Arena(host);
        var second = new GameObject("Second").AddComponent<Manager_PRV_LevelManager>();
        host.Frame();
        Assert.False(second.IsAlive());
        Assert.Same(first, Manager_PRV_LevelManager.instance);

        var wins = 0;
        gm.OnWin += () => wins++;
        var enemy = new GameObject("Enemy").transform;
        gm.SetPlayer(new GameObject("Player").transform);
        gm.AddEnemy(enemy);
        gm.RemoveEnemy(enemy);
        Assert.Equal(1, wins);

        // Disabled, it stops refereeing.
        gm.PlayGame();
        first.enabled = false;
        gm.AddEnemy(enemy);
        gm.RemoveEnemy(enemy);
        // PlayGame moved the state from Win to Play, so a win called by the disabled manager would
        // show here.
        Assert.Equal(GameState.Play, gm.gameState);
    }

    [Fact]
    public void ALevelManagerWithoutGameManagerSaysSoAndANewScenesManagerTakesOver()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var lonely = new GameObject("Level Manager").AddComponent<Manager_PRV_LevelManager>();
        host.Frame();
        Assert.Single(host.log.errors);
        Assert.Same(lonely, Manager_PRV_LevelManager.instance);

        host.LoadEmptyScene("Next");
        var next = new GameObject("Level Manager").AddComponent<Manager_PRV_LevelManager>();
        // No frame has run since AddComponent, so the instance is taken over as soon as the
        // component is added.
        Assert.Same(next, Manager_PRV_LevelManager.instance);
    }
}

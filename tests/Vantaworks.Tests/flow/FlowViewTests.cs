/*
 * Drives the scene, progress and counter views through simulated frames and compares what they
 * show with the managers' state. Components are built on inactive objects by Placed, given their
 * fields, and woken by Live, so their startup code sees the values a designer would have set. Time
 * moves only through the host's Frame and Advance calls. Stored values must be written before the
 * manager that reads them is started.
 */
namespace Vantaworks.Tests.flow;

using static FlowScenes;
using static Vantaworks.Tests.core.Designer;

public class FlowViewTests
{
    /// <summary>
    /// Returns the component still inactive, so a test can add a Text or Slider beside it before
    /// startup code looks for one. The caller must pass it to Live, or it does not run.
    /// </summary>
    private static T Placed<T>(string name, params (string field, object? value)[] fields) where T : Behaviour
    {
        var go = new GameObject(name);
        go.SetActive(false);
        var c = go.AddComponent<T>();
        foreach (var (field, value) in fields) c.With(field, value);
        return c;
    }

    private static T Live<T>(T c) where T : Component
    {
        c.gameObject.SetActive(true);
        return c;
    }

    /// <summary>
    /// The next index is the active one plus one. From 4 that is 5, past the five build scenes, so
    /// it wraps to s1 and skips s0; from 2 it is simply 3.
    /// </summary>
    [Theory]
    [InlineData(4, "s1")]
    [InlineData(2, "s3")]
    public void WithoutAManagerLoopContinueGoesToTheNextBuildIndexWrappingToOne(int active, string expected)
    {
        using var host = new TestHost();
        string[] build = ["s0", "s1", "s2", "s3", "s4"];
        Register(build);
        SceneManager.SetBuildScenes(build);
        SceneManager.LoadScene(build[active]);
        var loader = Live(Placed<Behaviour_SceneLoader>("Loader"));
        loader.LoopContinueScene();
        host.Frame(5);
        Assert.Equal(expected, SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void RestartReloadsTheActiveSceneAtOnceWhateverTheLoadDelay()
    {
        using var host = new TestHost();
        host.LoadEmptyScene("Arena");
        var loader = Live(Placed<Behaviour_SceneLoader>("Loader", ("loadDelay", 2f)));
        loader.RestartCurrentScene();
        // No frame has run since the call, so a load that waited for the two-second delay would
        // still be null here.
        Assert.Equal("Arena", loader.asyncLoad?.sceneName);
    }

    [Fact]
    public void TheLoadingDotsCycleFromOneToFour()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var view = Placed<View_LoadingText>("Loading");
        var text = view.gameObject.AddComponent<Text>();
        Live(view);
        host.Frame();
        Assert.Equal("Loading.", text.text);
        // The text gains a dot every 0.1 seconds: three steps take it from one dot to four, and
        // the next step starts again at one.
        host.Advance(0.3f);
        Assert.Equal("Loading....", text.text);
        host.Advance(0.1f);
        Assert.Equal("Loading.", text.text);
    }

    [Fact]
    public void TheFakeProgressViewShowsTheNextLevelOrWarnsWithoutAManager()
    {
        using var host = new TestHost();
        Register("a1");
        host.LoadEmptyScene();
        // There is no manager in the scene yet, so the view can only warn, naming its own object
        // in the message.
        var lonely = Placed<View_FakeSceneProgress>("Lonely");
        lonely.gameObject.AddComponent<Text>();
        Live(lonely);
        host.Frame();
        Assert.Equal(["Manager_Scene not found by `Lonely, text update will not work...`"], host.log.warnings);

        // The manager below has an empty prefix, so it reads this unprefixed key. Progress 7 is
        // then shown as 8 because _showNextLevel adds one.
        KeyValueStore.SetInt("Fake Progress", 7);
        NewManager(host, "", Manager_Scene.MenuMode.None, false, new SceneSequence("A", false, "a1"));
        var view = Placed<View_FakeSceneProgress>("Level", ("_showNextLevel", true));
        var text = view.gameObject.AddComponent<Text>();
        Live(view);
        host.Frame();
        Assert.Equal("Level 8", text.text);
    }

    [Fact]
    public void ASliderViewMadeAfterTheLoadIsDoneRemovesItself()
    {
        using var host = new TestHost();
        Register("a1");
        host.LoadEmptyScene();
        var m = NewManager(host, "", Manager_Scene.MenuMode.None, false, new SceneSequence("A", false, "a1"));
        m.GoToCurrentScene();
        var during = Placed<View_ManagerSceneSliderProgress>("During");
        var slider = during.gameObject.AddComponent<Slider>();
        Live(during);
        // Two frames leave the load unfinished, so the slider holds a partial value and the view
        // stays alive.
        host.Frame(2);
        Assert.True(during.IsAlive());
        Assert.InRange(slider.value, 0.01f, 0.9f);
        host.Frame(5);
        // The five frames before this finished the load. With nothing to follow, the new view
        // destroys itself, and the frames after it let the removal take effect.
        var after = Live(Placed<View_ManagerSceneSliderProgress>("After"));
        host.Frame(2);
        Assert.False(after.IsAlive());
    }

    /// <summary>
    /// Builds three levels, the first a tutorial, with saving and loading on. The designer's level
    /// is set before Live because startup decides whether to keep or replace it.
    /// </summary>
    private static (Manager_LevelProgress m, GameObject[] roots) LevelGame(int designerLevel)
    {
        var roots = new[] { new GameObject("L0"), new GameObject("L1"), new GameObject("L2") };
        var m = Placed<Manager_LevelProgress>("Levels", ("_saveKey", "PRV"), ("saveAfterFinish", true), ("loadGameSave", true),
            ("levels", new List<LevelObject>
            {
                new() { levelRoot = roots[0], isTutorial = true },
                new() { levelRoot = roots[1] },
                new() { levelRoot = roots[2] },
            }));
        m.currentLevel = designerLevel;
        Live(m);
        return (m, roots);
    }

    [Fact]
    public void LevelProgressLoopsCountsStoresAndSkipsAPassedTutorialOnTheNextStart()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var (m, roots) = LevelGame(2);
        host.Frame();
        // Nothing stored yet: the designer's level 2 gives way to 0, and the tutorial is shown.
        Assert.Equal(0, m.currentLevel);
        Assert.Equal([true, false, false], roots.Select(r => r.activeSelf));
        var saved = 0;
        m.onGameSaved.AddListener(() => saved++);
        // The index goes 0, 1, 2 and back to 0, while the counter keeps rising to 3. Each finish
        // saves once, so the event count is 3 as well.
        for (var i = 0; i < 3; i++) m.FinishLevel();
        Assert.Equal((0, 3, 3, 3), (m.currentLevel, m.GetLevelCounter(), m.GetCurrentLevel(), saved));
        Assert.Equal((0, 3), (KeyValueStore.GetInt("PRV_levelIndex", -1), KeyValueStore.GetInt("PRV_levelCounter", -1)));

        // A second manager starts from the stored values. The stored index is 0, but the tutorial
        // there has been passed, so play begins at level 1.
        host.LoadEmptyScene("Again");
        var (next, nextRoots) = LevelGame(0);
        host.Frame();
        Assert.Equal(1, next.currentLevel);
        Assert.Equal([false, true, false], nextRoots.Select(r => r.activeSelf));
        Assert.Same(nextRoots[1], next.GetCurrentLevelObject()?.levelRoot);
        // The two flags act separately: the stored index becomes 0 and the counter stays 3. The
        // level in play is not moved by the reset.
        next.ResetSave(true, false);
        Assert.Equal((0, 3), (KeyValueStore.GetInt("PRV_levelIndex", -1), KeyValueStore.GetInt("PRV_levelCounter", -1)));
        Assert.Equal(1, next.currentLevel);
    }

    [Fact]
    public void PastTheEndThereIsNoCurrentLevelObject()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        // No levels are given, so the current index has no entry, and the lookup answers null
        // instead of throwing.
        var m = Live(Placed<Manager_LevelProgress>("Levels"));
        host.Frame();
        Assert.Null(m.GetCurrentLevelObject());
    }

    [Fact]
    public void CounterViewsWriteWholeNumbersWithoutAPointAndFollowTheManager()
    {
        using var host = new TestHost();
        // The coins are stored before the GameManager exists, so it starts with 1250 and the view
        // has a value to show in its first frame.
        KeyValueStore.SetFloat("coins", 1250f);
        host.LoadEmptyScene();
        var gm = new GameObject("Game Manager").AddComponent<GameManager>();
        var coins = Placed<View_GemCoinScoreText>("Coins", ("_textPrefix", ""));
        var coinText = coins.gameObject.AddComponent<Text>();
        var score = Placed<View_GemCoinScoreText>("Score", ("textType", View_GemCoinScoreText.TextType.Score), ("_textSufix", " pts"));
        var scoreText = score.gameObject.AddComponent<Text>();
        var updates = 0;
        coins.UpdateTextEvent += () => updates++;
        Live(coins);
        Live(score);
        host.Frame();
        Assert.Equal(("1250", "Level 0 pts"), (coinText.text, scoreText.text));
        gm.AddCoins(5);
        gm.AddScore(2.5f);
        // Clearing does not refresh the view: the text stays at 1255 and no update is raised. The
        // zeroed count shows at the next gain, where 0 + 100 gives "100".
        gm.ClearCoins();
        Assert.Equal(("1255", "Level 2.5 pts", 2), (coinText.text, scoreText.text, updates));
        // Past the texts written ahead, and between whole numbers.
        gm.AddCoins(100f);
        Assert.Equal("100", coinText.text);
        gm.AddCoins(0.5f);
        Assert.Equal("100.5", coinText.text);
    }

    [Fact]
    public void TheLevelSliderFillsTowardsTheGoalOnlyInPlayAndFreezesNearIt()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var gm = new GameObject("Game Manager").AddComponent<GameManager>();
        var runner = new GameObject("Runner").transform;
        var goal = new GameObject("Goal").transform;
        goal.position = new Vector3(0f, 0f, 50f);
        var view = Placed<View_LevelSlider>("Slider", ("_start", runner), ("_end", goal));
        var slider = view.gameObject.AddComponent<Slider>();
        Live(view);
        // A second slider view gives way to the first and is gone after the time advanced below.
        var second = new GameObject("Second").AddComponent<View_LevelSlider>();
        host.Advance(0.15f);
        Assert.False(second.IsAlive());
        // The slider holds the negative distance to the goal: with 50 units to go it runs from -50
        // to 0 and starts at -50.
        Assert.Equal((-50f, 0f, -50f), (slider.minValue, slider.maxValue, slider.value));

        runner.position = new Vector3(0f, 0f, 40f);
        host.Frame();
        // The runner has moved, but the game is not in play, so the value does not follow.
        Assert.Equal(-50f, slider.value);
        gm.PlayGame();
        host.Frame();
        // In play the value is the runner's position minus the goal's, 40 - 50 = -10.
        Assert.Equal(-10f, slider.value, 3);
        runner.position = new Vector3(0f, 0f, 48.5f);
        host.Frame();
        Assert.Equal(-1.5f, slider.value, 3);
        // Moving back to 45 would give -5, but at 1.5 units from the goal the view stopped
        // updating, so -1.5 stays.
        runner.position = new Vector3(0f, 0f, 45f);
        host.Frame();
        Assert.Equal(-1.5f, slider.value, 3);
        Assert.False(view.updateSlider);
    }
}

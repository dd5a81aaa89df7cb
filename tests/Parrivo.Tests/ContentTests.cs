/*
 * Checks the shipped content folder and the start of the game from it: validation first, then
 * scenes actually loaded and stepped frame by frame. Tests that load content work inside a
 * TestHost and follow one order: create the host, call ContentDatabase.Load, load a scene by name,
 * advance time, assert, and unload in a finally block. The content database is static state, so a
 * skipped unload would carry over into the next test. ShippedContent and Fixture also give other
 * test classes their paths.
 */
using Vantaworks;

namespace Parrivo.Tests;

/// <summary>Ships only content that validates, loads and runs.</summary>
public class ContentTests
{
    public static string ShippedContent => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>
    /// Walks up from the test binaries' folder until a parent holds
    /// tests/Parrivo.Tests/fixtures/name, so fixtures are read from the source tree, whereas
    /// ShippedContent lies beside the binaries. Running out of parents throws with the name looked
    /// for.
    /// </summary>
    internal static string Fixture(string name)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "tests", "Parrivo.Tests", "fixtures", name);
            if (Directory.Exists(candidate)) return candidate;
        }
        throw new DirectoryNotFoundException(name);
    }

    /// <summary>A component with a bindable event, for the broken fixture.</summary>
    public sealed class Behaviour_TestBinding : Behaviour
    {
        public SceneEvent onFire = new();
    }

    [Fact]
    public void ShippedContentValidatesAndValidateSaysSo()
    {
        using var host = new TestHost();
        Assert.Empty(ContentValidator.Validate(ShippedContent));
        // The command must agree with the direct call above: an empty problem list means exit code
        // 0.
        Assert.Equal(0, Program.Main(["validate", ShippedContent]));
    }

    [Fact]
    public void ValidateRejectsABrokenSceneWithOneLinePerProblem()
    {
        using var host = new TestHost();
        var problems = ContentValidator.Validate(Fixture("broken"));
        // Assert.True instead of Assert.Equal, so that a wrong count prints the problems
        // themselves.
        Assert.True(problems.Count == 4, string.Join("\n", problems));
        Assert.Contains(problems, p => p.StartsWith("scenes/Broken.yaml:7:") && p.Contains("coins"));
        Assert.Contains(problems, p => p.StartsWith("scenes/Broken.yaml:11:") && p.Contains("Behaviour_NoSuchThing"));
        Assert.Contains(problems, p => p.StartsWith("scenes/Broken.yaml:16:") && p.Contains("_playerTransform") && p.Contains("ghost"));
        // Only the file is pinned here, not the line. The problem must name the event field of
        // Behaviour_TestBinding and the method it is bound to.
        Assert.Contains(problems, p => p.StartsWith("scenes/Broken.yaml:") && p.Contains("onFire") && p.Contains("FlyAway"));
        Assert.NotEqual(0, Program.Main(["validate", Fixture("broken")]));
    }

    [Fact]
    public void EveryBuildSceneLoadsAndRunsTenSecondsWithoutAnError()
    {
        using var host = new TestHost(seed: 7);
        ContentDatabase.Load(ShippedContent);
        try
        {
            Assert.NotEmpty(SceneManager.buildScenes);
            // The loop runs over a copy, so a change to the list while scenes load cannot break
            // the enumeration.
            foreach (var scene in SceneManager.buildScenes.ToArray())
            {
                SceneManager.LoadScene(scene);
                Assert.Equal(scene, SceneManager.GetActiveScene().name);
                host.Advance(10f);
                // Checked after each scene, so a failure stops at the first scene that logged an
                // error.
                Assert.Empty(host.log.errors);
            }
        }
        finally
        {
            ContentDatabase.Unload();
        }
    }

    [Fact]
    public void BootRegistersThePlayerAndTwoEnemies()
    {
        using var host = new TestHost();
        ContentDatabase.Load(ShippedContent);
        try
        {
            SceneManager.LoadScene("Boot");
            host.Frame();
            var gm = GameManager.instance;
            Assert.True(gm.IsAlive());
            Assert.Equal("Player", gm.playerTransform?.name);
            // The comparison is by order as well as content: Enemy B registered ahead of Enemy A
            // would fail.
            Assert.Equal(["Enemy A", "Enemy B"], gm.enemiesTransform.Select(t => t.name));
            Assert.Equal(GameState.Pause, gm.gameState);
        }
        finally
        {
            ContentDatabase.Unload();
        }
    }

    [Fact]
    public void PlayOpensThePlayersNextLevelBehindTheLoadScreenAndARestartGoesOnPastTheTutorial()
    {
        // Created outside both hosts because it plays the part of the disk: what the first run
        // saves here is what the second run starts from.
        var device = new MemoryKeyValueBackend();
        using (var host = new TestHost())
        {
            // Has to come before Boot loads, since the chip and the Play button depend on the
            // stored progress.
            KeyValueStore.Use(device);
            ContentDatabase.Load(ShippedContent);
            try
            {
                SceneManager.LoadScene("Boot");
                host.Frame();
                Assert.Equal("Level 1", Label("Next Level Chip"));
                GameObject.Find("Play Button")!.GetComponent<Button>()!.Click();
                // Ten frames are enough for the load screen to appear but not for the switch: Boot
                // is still active here, and Tutorial takes over within the next 0.6 seconds.
                host.Frame(10);
                Assert.Equal("Boot", SceneManager.GetActiveScene().name);
                Assert.NotNull(GameObject.Find("Load Screen(Clone)"));
                Assert.StartsWith("Loading.", GameObject.Find("Loading")!.GetComponent<Text>()!.text);
                host.Advance(0.6f);
                Assert.Equal("Tutorial", SceneManager.GetActiveScene().name);
                // The tutorial's win completes it on the manager.
                Manager_Scene.instance!.CompleteCurrentScene();
                // Writes the completed level to the shared device before this host goes away; the
                // second run's "Level 2" depends on it.
                KeyValueStore.Save();
                Assert.Empty(host.log.errors);
            }
            finally
            {
                ContentDatabase.Unload();
            }
        }

        using (var host = new TestHost())
        {
            KeyValueStore.Use(device);
            ContentDatabase.Load(ShippedContent);
            try
            {
                Autoplay.enabled = true;
                SceneManager.LoadScene("Boot");
                host.Advance(0.5f);
                // The tutorial counts as the first level: with it completed the chip moves from
                // "Level 1" to "Level 2", and Play then opens the scene Level01.
                Assert.Equal("Level 2", Label("Next Level Chip"));
                // The bot first tries the settings (each switch there and back), then presses Play.
                host.Advance(2f);
                // About 2.5 seconds in, the bot is still on Boot; by 5 seconds it has to be in
                // Level01. Changing the bot's pace means changing these two waits.
                Assert.Equal("Boot", SceneManager.GetActiveScene().name);
                host.Advance(2.5f);
                Assert.Equal("Level01", SceneManager.GetActiveScene().name);
                // Both settings must be back on after the bot has flipped them twice.
                Assert.True(Vantaworks.VantaSettings.soundEnabled);
                Assert.True(Vantaworks.VantaSettings.vibrationEnabled);
                Assert.Single(Haptics.requests, r => r.plainVibration);
                Assert.Empty(host.log.errors);
            }
            finally
            {
                ContentDatabase.Unload();
            }
        }
    }

    /// <summary>
    /// Reads the first Text found under the named object. A missing object or text fails the test
    /// with a null reference.
    /// </summary>
    private static string Label(string parent) => GameObject.Find(parent)!.GetComponentInChildren<Text>()!.text;
}

using Vantaworks;

namespace Parrivo.Tests;

/// <summary>Ships only content that validates, loads and runs.</summary>
public class ContentTests
{
    public static string ShippedContent => Path.Combine(AppContext.BaseDirectory, "content");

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
        Assert.Equal(0, Program.Main(["validate", ShippedContent]));
    }

    [Fact]
    public void ValidateRejectsABrokenSceneWithOneLinePerProblem()
    {
        using var host = new TestHost();
        var problems = ContentValidator.Validate(Fixture("broken"));
        Assert.True(problems.Count == 4, string.Join("\n", problems));
        Assert.Contains(problems, p => p.StartsWith("scenes/Broken.yaml:7:") && p.Contains("coins"));
        Assert.Contains(problems, p => p.StartsWith("scenes/Broken.yaml:11:") && p.Contains("Behaviour_NoSuchThing"));
        Assert.Contains(problems, p => p.StartsWith("scenes/Broken.yaml:16:") && p.Contains("_playerTransform") && p.Contains("ghost"));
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
            foreach (var scene in SceneManager.buildScenes.ToArray())
            {
                SceneManager.LoadScene(scene);
                Assert.Equal(scene, SceneManager.GetActiveScene().name);
                host.Advance(10f);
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
            Assert.Equal(["Enemy A", "Enemy B"], gm.enemiesTransform.Select(t => t.name));
            Assert.Equal(GameState.Pause, gm.gameState);
        }
        finally
        {
            ContentDatabase.Unload();
        }
    }

    [Fact]
    public void TheTitleScreensPlayButtonOpensTheFirstLevelAndTheBotPressesIt()
    {
        using var host = new TestHost();
        ContentDatabase.Load(ShippedContent);
        try
        {
            SceneManager.LoadScene("Boot");
            host.Frame();
            var play = GameObject.Find("Play Button")!.GetComponent<Button>()!;
            play.Click();
            host.Frame();
            Assert.Equal("Level01", SceneManager.GetActiveScene().name);

            Autoplay.enabled = true;
            SceneManager.LoadScene("Boot");
            host.Advance(2f);
            Assert.Equal("Level01", SceneManager.GetActiveScene().name);
            Assert.Empty(host.log.errors);
        }
        finally
        {
            ContentDatabase.Unload();
        }
    }
}

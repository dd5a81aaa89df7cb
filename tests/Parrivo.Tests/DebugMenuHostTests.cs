using Vantaworks;

namespace Parrivo.Tests;

/// <summary>The debug menu as the game starts it, with and without --release.</summary>
public class DebugMenuHostTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ADevelopmentBuildStartsWithTheMenuAndAReleaseBuildWithout(bool release)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "parrivo-debug-" + Guid.NewGuid().ToString("N"));
        using var host = new TestHost();
        var dataPath = Application.persistentDataPath;
        // A fresh process as far as the start-up operations go.
        ServiceFacades.Reset();
        StartupOperations.ForgetRuns();
        try
        {
            string[] args = ["--headless", "--scene", "Level01", "--frames", "120", "--data-dir", dataDir];
            Assert.Equal(0, Program.Main(release ? [.. args, "--release"] : args));
            var log = File.ReadAllText(Path.Combine(dataDir, GameSession.LogFileName));
            Assert.DoesNotContain("template", log);
            Assert.Equal(!release, Manager_VantaDebugger.instance.IsAlive());
            Assert.Equal(release ? 0 : 14, VantaDebugger.actions.Count);

            // The default code opens it in either build.
            VantaSecretCode.TryCode("vantadebug42");
            host.Frame();
            Assert.Single(EngineObject.FindObjectsOfType<Manager_VantaDebugger>(true));
        }
        finally
        {
            Application.isDebugBuild = true;
            // The real start-up left an ad network, analytics and the rest running: later tests get none.
            ServiceFacades.Reset();
            ContentDatabase.Unload();
            Application.persistentDataPath = dataPath;
            if (Directory.Exists(dataDir)) Directory.Delete(dataDir, recursive: true);
        }
    }
}

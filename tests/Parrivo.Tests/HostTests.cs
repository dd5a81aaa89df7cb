namespace Parrivo.Tests;

/// <summary>The command line as a player or CI types it.</summary>
public class HostTests
{
    [Theory]
    [InlineData(2, "--bogus")]
    [InlineData(2, "--frames")]
    [InlineData(2, "--frames", "many")]
    [InlineData(2, "--seed", "--headless")]
    [InlineData(1, "--headless", "--scene", "NoSuchScene", "--frames", "1")]
    [InlineData(0, "--headless", "--scene", "Boot", "--frames", "30", "--seed", "3")]
    [InlineData(2, "--levels", "0")]
    [InlineData(2, "--headless", "--levels", "2")]
    // The frames run out before the first level is over.
    [InlineData(1, "--headless", "--autoplay", "--levels", "1", "--frames", "30")]
    public void ExitCodesTellWhatHappened(int expected, params string[] args)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "parrivo-host-" + Guid.NewGuid().ToString("N"));
        using var host = new TestHost();
        var dataPath = Application.persistentDataPath;
        try
        {
            Assert.Equal(expected, Program.Main([.. args, "--data-dir", dataDir]));
            if (expected != 2) Assert.True(File.Exists(Path.Combine(dataDir, "prefs.db")));
        }
        finally
        {
            ContentDatabase.Unload();
            Application.persistentDataPath = dataPath;
            if (Directory.Exists(dataDir)) Directory.Delete(dataDir, recursive: true);
        }
    }
}

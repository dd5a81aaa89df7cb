/*
 * Runs the game's entry point with many argument lists and checks the exit code: 0 for success, 1
 * for a run or validation that failed, 2 for arguments that were refused. Most cases call
 * Program.Main inside the test process, so static state has to be put back afterwards. The test
 * about kept progress starts the game through XvfbRun instead, twice on one data folder. Resolve
 * turns the @ tokens of the cases into real paths.
 */
namespace Parrivo.Tests;

/// <summary>The command line as a player or CI types it.</summary>
public class HostTests
{
    /// <summary>
    /// Some cases matter as pairs. "--levels" with "--headless" alone is refused with 2, but with
    /// "--autoplay" added it is accepted and ends in 1 when the frames run out. "--watch on" is
    /// refused beside "--release" and accepted without it.
    /// </summary>
    [Theory]
    [InlineData(2, "--bogus")]
    [InlineData(2, "--frames")]
    [InlineData(2, "--frames", "many")]
    [InlineData(2, "--seed", "--headless")]
    [InlineData(2, "--data-dir", "")]
    [InlineData(2, "--scene", " ", "--headless")]
    [InlineData(2, "--headless", "--content")]
    [InlineData(2, "--headless", "--content", "")]
    [InlineData(2, "--headless", "--content", "/no/such/folder")]
    [InlineData(2, "--headless", "--content", "/")]
    [InlineData(1, "--headless", "--frames", "1", "--content", "@broken")]
    [InlineData(0, "--headless", "--frames", "30", "--content", "@shipped")]
    [InlineData(1, "--headless", "--scene", "NoSuchScene", "--frames", "1")]
    [InlineData(0, "--headless", "--scene", "Boot", "--frames", "30", "--seed", "3")]
    [InlineData(2, "--levels", "0")]
    [InlineData(2, "--watch", "maybe")]
    [InlineData(2, "--release", "--watch", "on")]
    [InlineData(0, "--headless", "--watch", "on", "--frames", "30")]
    [InlineData(2, "--headless", "--levels", "2")]
    // The frames run out before the first level is over.
    [InlineData(1, "--headless", "--autoplay", "--levels", "1", "--frames", "30")]
    public void ExitCodesTellWhatHappened(int expected, params string[] args)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "parrivo-host-" + Guid.NewGuid().ToString("N"));
        using var host = new TestHost();
        // Kept so that the finally block can restore it: the run gets a data folder of its own,
        // which is deleted at the end.
        var dataPath = Application.persistentDataPath;
        try
        {
            // The data folder is appended to the case's arguments, so a lone "--frames" arrives as
            // "--frames --data-dir <folder>" and must be refused although something follows it.
            // Likewise an empty "--data-dir" is refused although a good one comes later.
            Assert.Equal(expected, Program.Main([.. args.Select(Resolve), "--data-dir", dataDir]));
            // A run that got past its arguments leaves its store behind even when it fails, as
            // with NoSuchScene. Refused arguments and broken content are left unchecked.
            if (expected != 2 && !args.Contains("@broken")) Assert.True(File.Exists(Path.Combine(dataDir, "prefs.db")));
        }
        finally
        {
            Vantaworks.ServiceFacades.ResetForTests();
            ContentDatabase.Unload();
            Application.persistentDataPath = dataPath;
            if (Directory.Exists(dataDir)) Directory.Delete(dataDir, recursive: true);
        }
    }

    [Fact]
    public void ARunStoppedByItsLastResultKeepsTheWonLevel()
    {
        // The win's saved progress runs a frame after the result line: the next process must go on from it.
        var dataDir = Path.Combine(Path.GetTempPath(), "parrivo-levels-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Both calls use the same seed and options; only the data folder's contents differ
            // between them.
            string PlayOne()
            {
                var (code, output) = XvfbRun.Headless(TimeSpan.FromMinutes(2), "--headless", "--autoplay", "--seed", "7", "--levels", "1", "--data-dir", dataDir);
                Assert.True(code == 0, output);
                // Single also fails when there is no result line or more than one.
                return output.Split('\n').Single(l => l.StartsWith("result: ", StringComparison.Ordinal)).Trim();
            }

            var first = PlayOne();
            Assert.StartsWith("result: win level ", first);
            // With "result: win level 1" first, won is 1 and the second run's line must end in "
            // level 2". Whether that second level is won does not matter.
            var won = int.Parse(first["result: win level ".Length..], System.Globalization.CultureInfo.InvariantCulture);
            Assert.EndsWith(" level " + (won + 1), PlayOne());
        }
        finally
        {
            if (Directory.Exists(dataDir)) Directory.Delete(dataDir, recursive: true);
        }
    }

    /// <summary>
    /// No path at all is valid, and so is a single scene file or a subfolder. 1 means that problems
    /// were found; 2 means an unusable path or one argument too many. An existing file such as
    /// /etc/hostname still gives 2.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(0, "@shipped")]
    [InlineData(0, "--content", "@shipped")]
    [InlineData(0, "@shipped/scenes/Level01.yaml")]
    [InlineData(0, "@shipped/scenes")]
    [InlineData(1, "@broken")]
    [InlineData(2, "")]
    [InlineData(2, "--content")]
    [InlineData(2, "/")]
    [InlineData(2, "/etc/hostname")]
    [InlineData(2, "/no/such/file.yaml")]
    [InlineData(2, "@shipped", "extra")]
    public void ValidateExitCodes(int expected, params string[] args)
    {
        using var host = new TestHost();
        Assert.Equal(expected, Program.Main(["validate", .. args.Select(Resolve)]));
    }

    private static string Resolve(string arg) =>
        arg.Replace("@shipped", ContentTests.ShippedContent).Replace("@broken", ContentTests.Fixture("broken"));
}

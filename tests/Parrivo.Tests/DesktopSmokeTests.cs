namespace Parrivo.Tests;

/// <summary>The real game in a real (virtual) window.</summary>
public class DesktopSmokeTests
{
    [XvfbFact]
    public void ThePlaygroundRunsWithTheBotAndLeavesAScreenshotThatShowsAFrame()
    {
        Assert.True(XvfbRun.path is not null, "xvfb-run is missing: CI must install it (see .ci/run).");
        var dir = Directory.CreateTempSubdirectory("parrivo-smoke-");
        try
        {
            var shot = Path.Combine(dir.FullName, "playground.png");
            var (exitCode, output) = XvfbRun.Game(TimeSpan.FromMinutes(3),
                "--scene", "Playground", "--autoplay", "--frames", "300", "--screenshot", shot, "--data-dir", Path.Combine(dir.FullName, "data"));

            Assert.True(exitCode == 0, $"the game exited with {exitCode}:\n{output}");
            Assert.True(File.Exists(shot), $"no screenshot was written:\n{output}");
            var png = PngPixels.Read(shot);
            Assert.Equal((540, 960), (png.width, png.height));

            // A drawn frame has floor, character, props and interface: many colours, not one flat fill;
            // and the world between the top labels and the bottom panel is drawn too, not just the clear colour.
            Assert.True(Colours(png, 0f, 1f) >= 12, $"the screenshot has only {Colours(png, 0f, 1f)} colours among 384 samples");
            Assert.True(Colours(png, 0.12f, 0.7f) >= 6, $"the world view has only {Colours(png, 0.12f, 0.7f)} colours among 384 samples");
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [XvfbFact]
    public void F12SavesIntoTheDataFolderOnlyAndNoSoundCardIsOneQuietLine()
    {
        Assert.True(XvfbRun.path is not null, "xvfb-run is missing: CI must install it (see .ci/run).");
        var dir = Directory.CreateTempSubdirectory("parrivo-f12-");
        try
        {
            var work = Directory.CreateDirectory(Path.Combine(dir.FullName, "work")).FullName;
            var data = Path.Combine(dir.FullName, "data");
            var (exitCode, output) = XvfbRun.GameIn(work, new Dictionary<string, string> { ["VANTAWORKS_PRESS_KEYS"] = "F12@20" }, TimeSpan.FromMinutes(3),
                "--scene", "Boot", "--frames", "40", "--data-dir", data);

            Assert.True(exitCode == 0, $"the game exited with {exitCode}:\n{output}");
            var shots = Directory.GetFiles(Path.Combine(data, "screenshots"), "*.png");
            Assert.True(shots.Length == 1 && Path.GetFileName(shots[0]).StartsWith("parrivo-", StringComparison.Ordinal), $"screenshots: {string.Join(", ", shots)}\n{output}");
            Assert.Empty(Directory.GetFileSystemEntries(work));
            // With or without a sound card, the sound library's own complaints stay out of the output.
            Assert.DoesNotContain("ALSA lib", output);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    /// <summary>Distinct colours on a 16 × 24 grid over the rows from <paramref name="top"/> to <paramref name="bottom"/> (fractions of the height).</summary>
    private static int Colours(PngPixels png, float top, float bottom)
    {
        var colours = new HashSet<int>();
        for (var y = 0; y < 24; y++)
        {
            var row = (int)((top + (bottom - top) * (y + 0.5f) / 24f) * png.height);
            for (var x = 0; x < 16; x++) colours.Add(png[(int)((x + 0.5f) * png.width / 16f), row]);
        }
        return colours.Count;
    }
}

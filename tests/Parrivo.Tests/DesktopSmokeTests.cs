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

            // A drawn frame has floor, character, props and interface: many colours, not one flat fill.
            var colours = new HashSet<int>();
            for (var y = 0; y < 24; y++)
            {
                for (var x = 0; x < 16; x++) colours.Add(png[(x * 2 + 1) * png.width / 32, (y * 2 + 1) * png.height / 48]);
            }
            Assert.True(colours.Count >= 12, $"the screenshot has only {colours.Count} colours among 384 samples");
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}

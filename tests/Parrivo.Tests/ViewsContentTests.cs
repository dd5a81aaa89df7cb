/*
 * Checks two things that depend on the shipped scenes and the view code together: distinct names
 * in the ranking, and a camera that fits a narrow window. Each test loads a level into a seeded
 * TestHost, lets it run briefly and reads the result from the live scene.
 */
using Vantaworks;

namespace Parrivo.Tests;

public class ViewsContentTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void EveryRankingRowOfTheBiggestLevelHasANameOfItsOwn(int seed)
    {
        // Six enemies drawing from thirty names would often share one without a check.
        using var host = new TestHost(seed);
        ContentDatabase.Load(ContentTests.ShippedContent);
        try
        {
            SceneManager.LoadScene("Level10");
            host.Advance(0.3f);
            var names = Manager_Ranking.instance!.ranking.Select(e => e.competitorName).ToList();
            // Six enemies and the player make seven rows. The count is checked first, so that an
            // empty ranking cannot pass as free of duplicates.
            Assert.Equal(7, names.Count);
            Assert.Equal(names.Count, names.Distinct().Count());
            Assert.Empty(host.log.errors);
        }
        finally
        {
            ContentDatabase.Unload();
        }
    }

    [Fact]
    public void InANarrowWindowLevel01WidensItsLensUntilTheArenaCornersAreInView()
    {
        using var host = new TestHost(seed: 5);
        ContentDatabase.Load(ContentTests.ShippedContent);
        try
        {
            // Set before the level loads, so the camera meets the narrow shape from its first
            // frame.
            Screen.SetSize(300, 960);
            SceneManager.LoadScene("Level01");
            host.Advance(3f);
            var cam = Camera.main!;
            Assert.True(cam.fieldOfView > 50f, $"field of view {cam.fieldOfView}");
            var corners = GameObject.Find("Camera Fit")!.transform;
            for (var i = 0; i < corners.childCount; i++)
            {
                // Viewport coordinates run from 0 to 1 across the picture; the range below allows
                // 0.03 beyond each edge. The points tested are the children of Camera Fit, so
                // moving those markers changes what must be visible.
                var v = cam.WorldToViewportPoint(corners.GetChild(i).position);
                Assert.InRange(v.X, -0.03f, 1.03f);
                Assert.InRange(v.Y, -0.03f, 1.03f);
            }

            Assert.Empty(host.log.errors);
        }
        finally
        {
            ContentDatabase.Unload();
        }
    }
}

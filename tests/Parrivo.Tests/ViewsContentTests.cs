using Vantaworks;

namespace Parrivo.Tests;

public class ViewsContentTests
{
    [Fact]
    public void InANarrowWindowLevel01WidensItsLensUntilTheArenaCornersAreInView()
    {
        using var host = new TestHost(seed: 5);
        ContentDatabase.Load(ContentTests.ShippedContent);
        try
        {
            Screen.SetSize(300, 960);
            SceneManager.LoadScene("Level01");
            host.Advance(3f);
            var cam = Camera.main!;
            Assert.True(cam.fieldOfView > 50f, $"field of view {cam.fieldOfView}");
            var corners = GameObject.Find("Camera Fit")!.transform;
            for (var i = 0; i < corners.childCount; i++)
            {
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

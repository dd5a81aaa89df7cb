using Vantaworks;

namespace Parrivo.Tests.arena;

/// <summary>Level01's camera keeps the whole floor in the picture in a portrait window of any width, wherever the hero stands.</summary>
public class ArenaFramingTests
{
    [Theory]
    [InlineData(540, 960, 0f, 0f)]
    [InlineData(540, 960, 4.4f, -4.4f)]
    [InlineData(300, 960, 0f, 0f)]
    [InlineData(300, 960, -4.4f, 4.4f)]
    [InlineData(270, 960, 4.4f, 4.4f)]
    public void EveryFloorCornerIsOnScreen(int width, int height, float heroX, float heroZ)
    {
        using var host = new TestHost(seed: 1);
        ContentDatabase.Load(ContentTests.ShippedContent);
        try
        {
            Screen.SetSize(width, height);
            SceneManager.LoadScene("Level01");
            // In play: before it the camera is the player's to drag.
            SceneObjects.PlayQuietly(host);
            var hero = GameObject.Find("Hero")!;
            hero.GetComponent<Rigidbody>()!.position = new Vector3(heroX, 0f, heroZ);
            hero.transform.position = new Vector3(heroX, 0f, heroZ);
            host.Advance(4f);
            var cam = Camera.main!;
            foreach (var x in new[] { -5f, 5f })
            {
                foreach (var z in new[] { -5f, 5f })
                {
                    var v = cam.WorldToViewportPoint(new Vector3(x, 0f, z));
                    Assert.True(v.X is >= 0f and <= 1f && v.Y is >= 0f and <= 1f && v.Z > 0f,
                        $"{width}×{height}, hero at ({heroX}, {heroZ}): corner ({x}, {z}) is at viewport {v}");
                }
            }
            Assert.Empty(host.log.errors);
        }
        finally
        {
            ContentDatabase.Unload();
        }
    }
}

/*
 * Plays the shipped physics sandbox scene from load to rest and checks it at points in simulated
 * time. The checks build on one another: the coins and score must be in and the box stack still
 * standing before the explosion, and the boxes must have settled low again afterwards. Advancing
 * the host by other amounts shifts every later check.
 */
using Vantaworks;

namespace Parrivo.Tests.arena;

public class PhysicsSandboxTests
{
    [Fact]
    public void TheSandboxPlaysOutItsCoinsScoreZoneCollisionsAndTimedExplosion()
    {
        using var host = new TestHost();
        ContentDatabase.Load(ContentTests.ShippedContent);
        try
        {
            SceneManager.LoadScene("PhysicsSandbox");
            var gm = GameManager.instance!;
            var boxes = Enumerable.Range(1, 6).Select(i => GameObject.Find("Box " + i)!.transform).ToArray();
            // The height of the stack at rest, measured before any frame runs; both later stack
            // checks compare with it.
            var top = boxes.Max(b => b.position.Y);
            var visualizer = EngineObject.FindObjectOfType<Behaviour_GridVisualizer>()!;
            Assert.Equal((72, 88), (visualizer.GetUnavailablePositions().Count, visualizer.GetAvailablePositions().Count));
            host.Frame();
            Assert.Equal(3, GameObject.Find("Coins")!.transform.childCount);

            host.Advance(1f);
            Assert.Equal(GameState.Play, gm.gameState);
            Assert.True(GameObject.Find("Explosion Timer")!.activeSelf);

            // Both balls are down the ramp and at the stack before the explosion; only the player scored.
            host.Advance(4.3f);
            Assert.Equal((3f, 10f), (gm.coins, gm.score));
            Assert.Equal(0, GameObject.Find("Coins")!.transform.childCount);
            Assert.True(GameObject.Find("Player Ball")!.transform.position.X > 4f);
            Assert.InRange(boxes.Max(b => b.position.Y), top - 0.5f, top + 0.5f);

            // About 5.3 s have passed here, so the explosion has to fall between 5.3 s and 5.8 s.
            host.Advance(0.5f);
            Assert.True(boxes.Max(b => b.position.Y) > top + 0.5f, "the explosion threw the stack up");

            host.Advance(6f);
            Assert.All(boxes, b => Assert.InRange(b.position.Y, 0f, 4f));
            Assert.Empty(host.log.errors);
        }
        finally
        {
            ContentDatabase.Unload();
        }
    }
}

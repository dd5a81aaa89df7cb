/*
 * Steers the Level01 hero with a forced joystick vector, first with nothing able to strike it,
 * then with one ball launched at its back. Both tests load the shipped content before the scene,
 * since the level is built from it, and switch off power-ups and the cannon spawner so that no
 * other hit can blur the result. The content database is static, so the finally block unloads it
 * even when an assertion throws.
 */
using Vantaworks;

namespace Parrivo.Tests.arena;

using static SceneObjects;

/// <summary>Level01's hero at the rim: walking stops there, a hit throws it over, and the end card names the sea.</summary>
public class HeroHitTests
{
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(-1f, 0f)]
    [InlineData(0f, -1f)]
    [InlineData(0.7f, -0.7f)]
    public void WalkingIntoTheRimForSecondsKeepsTheHeroOnTheArena(float x, float y)
    {
        using var host = new TestHost(seed: 1);
        ContentDatabase.Load(ContentTests.ShippedContent);
        try
        {
            SceneManager.LoadScene("Level01");
            host.Frame();
            NoPowerUps();
            Find<Behaviour_PRV_CannonSpawner>("Cannon Spawner").enabled = false;
            GameManager.instance!.PlayGame();
            Find<Joystick>("Joystick").overrideInput = new Vector2(x, y);
            host.Advance(4f);
            var hero = Find<Transform>("Hero");
            Assert.True(hero.IsAlive(), "the hero walked off the arena");
            Assert.InRange(hero.position.Y, -0.2f, 0.3f);
            // The larger of |X| and |Z| measures the way to a square edge, so one range fits both
            // the straight pushes and the diagonal (0.7, -0.7). The lower bound of 4 proves that
            // the hero really reached the rim.
            Assert.InRange(MathF.Max(MathF.Abs(hero.position.X), MathF.Abs(hero.position.Z)), 4f, 4.7f);
            Assert.Equal(GameState.Play, GameManager.instance!.gameState);
            Assert.Empty(host.log.errors);
        }
        finally
        {
            ContentDatabase.Unload();
        }
    }

    [Fact]
    public void AHitAtTheRimFlashesThrowsTheHeroIntoTheSeaAndTheEndCardSaysSo()
    {
        using var host = new TestHost(seed: 1);
        var content = ContentDatabase.Load(ContentTests.ShippedContent);
        try
        {
            SceneManager.LoadScene("Level01");
            host.Frame();
            NoPowerUps();
            Find<Behaviour_PRV_CannonSpawner>("Cannon Spawner").enabled = false;
            GameManager.instance!.PlayGame();
            var joystick = Find<Joystick>("Joystick");
            joystick.overrideInput = new Vector2(1f, 0f);
            host.Advance(3f);
            var hero = Find<Transform>("Hero");
            Assert.True(hero.position.X > 4f);

            // A ball rolling in from the middle pushes the hero outwards while it still walks at the rim.
            var ball = EngineObject.Instantiate(content.GetTemplate("CannonBall")!, hero.position + new Vector3(-1.4f, 0.5f, 0f), Quaternion.Identity);
            // With the ball's own movement off, only the velocity set next drives it: 12 units a
            // second cover the 1.4 units to the hero in about 0.12 seconds.
            ball.GetComponent<Behaviour_PRV_ProjectileMovement>()!.enabled = false;
            ball.GetComponent<Rigidbody>()!.velocity = new Vector3(12f, 0f, 0f);
            var reaction = Find<Behaviour_PRV_HitReaction>("Hero");
            var flashed = false;
            // The flash is brief, so it is sampled after each frame and latched; the loop ends
            // early if the hero is destroyed.
            for (var i = 0; i < 30 && hero.IsAlive(); i++)
            {
                host.Frame();
                flashed |= reaction.isFlashing;
            }
            Assert.True(flashed, "the hit did not flash the hero");
            Assert.Equal(2f, Find<Behaviour_GenericLife>("Hero").HP);
            host.Advance(3f);

            Assert.False(hero.IsAlive(), "the knock-back did not carry the hero over the rim");
            Assert.Equal(GameState.Lose, GameManager.instance!.gameState);
            Assert.True(Object("Sea Message").activeInHierarchy);
            Assert.False(Object("Cannon Message").activeSelf);
        }
        finally
        {
            ContentDatabase.Unload();
        }
    }
}

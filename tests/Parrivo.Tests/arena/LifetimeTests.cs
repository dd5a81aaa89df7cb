namespace Parrivo.Tests.arena;

/// <summary>The shipped cannon ball goes soon once it is spent (at rest, or out over the sea), not while it still rolls across the arena.</summary>
public class LifetimeTests
{
    [Theory]
    [InlineData(0f, 0f, false)]
    [InlineData(-3f, 2f, true)]
    [InlineData(8f, 2f, false)]
    public void ASpentBallFadesAfterAMomentAndARollingOneStays(float x, float speed, bool stillThere)
    {
        using var host = new TestHost(seed: 1);
        var content = ContentDatabase.Load(ContentTests.ShippedContent);
        try
        {
            host.LoadEmptyScene();
            var ball = EngineObject.Instantiate(content.GetTemplate("CannonBall")!, new Vector3(x, 1f, 0f), Quaternion.Identity);
            ball.GetComponent<Behaviour_PRV_ProjectileMovement>()!.enabled = false;
            var body = ball.GetComponent<Rigidbody>()!;
            body.useGravity = false;
            body.velocity = new Vector3(speed, 0f, 0f);
            host.Advance(1f);
            Assert.True(ball.IsAlive(), "the ball went before its moment was up");
            host.Advance(1.3f);
            Assert.Equal(stillThere, ball.IsAlive());
            Assert.Empty(host.log.errors);
        }
        finally
        {
            ContentDatabase.Unload();
        }
    }
}

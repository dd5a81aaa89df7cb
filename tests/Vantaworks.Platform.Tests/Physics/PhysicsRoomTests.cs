// Not ".Physics": that would hide the Physics class.
namespace Vantaworks.Platform.Tests.PhysicsTests;

using static PhysicsTestKit;

/// <summary>Room made ahead of play, so first contacts and first switch-ons in the middle of it allocate nothing.</summary>
public class PhysicsRoomTests
{
    [Fact]
    public void TheLibraryStillHasTheContactSetAndShapeListThatBodiesGetRoomIn()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var rb = Ball("ball", Vector3.Zero, gravity: false);
        Step();
        // A library version that renamed them would leave every body without room, quietly.
        Assert.True(PhysicsSystem.ReserveRoom(rb._jbody!));
    }

    [Fact]
    public void AColliderOnAnObjectSwitchedOffInItsSceneHasItsShapeAndMeetsOthersOnceOn()
    {
        using var host = new TestHost();
        Rigidbody? ball = null;
        host.LoadScene("Room", _ =>
        {
            Floor();
            ball = Ball("ball", new Vector3(0f, 3f, 0f));
            ball.gameObject.SetActive(false);
        });
        // Made with the scene, though the object has not woken yet.
        Assert.NotNull(ball!.GetComponent<SphereCollider>()!.spareShape);
        Step(5);
        ball.gameObject.SetActive(true);
        Step(100);
        Assert.Equal(0.5f, ball.position.Y, 1);
    }
}

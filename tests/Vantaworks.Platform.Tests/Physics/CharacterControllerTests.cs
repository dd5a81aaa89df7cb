// Not ".Physics": that would hide the Physics class.
namespace Vantaworks.Platform.Tests.PhysicsTests;

using static PhysicsTestKit;

/// <summary>
/// Drives a CharacterController through a real physics scene and checks where it ends up, which
/// collision flags it returns and which contacts it reports. A test builds a TestHost with an empty
/// scene before creating objects, then moves a capsule made by Mover against geometry from Wall or
/// the shared kit. The moves are small and repeated, so the result reflects sweeping and sliding
/// over many calls rather than one jump.
/// </summary>
public class CharacterControllerTests
{
    private static CharacterController Mover(Vector3 feet)
    {
        var go = new GameObject("mover");
        go.transform.position = feet;
        var cc = go.AddComponent<CharacterController>();
        cc.center = new Vector3(0f, 1f, 0f); // feet at the object's origin
        return cc;
    }

    private static void Wall(Vector3 position, Vector3 size, string name = "wall")
    {
        var go = new GameObject(name);
        go.transform.position = position;
        go.AddComponent<BoxCollider>().size = size;
    }

    [Fact]
    public void AFallingMoverLandsStandsOnTheFloorAndIsGrounded()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        Floor();
        var cc = Mover(new Vector3(0f, 3f, 0f));
        Assert.False(cc.isGrounded);
        // 60 moves of 9.8/60 add up to 9.8 units, far more than the 3-unit drop, so the later
        // moves press against the floor and the last one reports Below.
        for (var i = 0; i < 60; i++)
        {
            cc.Move(new Vector3(0f, -9.8f / 60f, 0f));
            host.Frame();
        }
        Assert.True(cc.isGrounded);
        Assert.Equal(CollisionFlags.Below, cc.collisionFlags);
        Assert.InRange(cc.transform.position.Y, 0f, cc.skinWidth + 0.01f);

        // Walking on flat ground keeps it grounded; stepping off the edge does not.
        cc.Move(new Vector3(0.1f, 0f, 0f));
        Assert.True(cc.isGrounded);
        // At y = 5 the 0.1 downward move cannot reach the floor, so the next Move has to clear the
        // grounded state.
        cc.transform.position = new Vector3(30f, 5f, 0f);
        cc.Move(new Vector3(0.1f, -0.1f, 0f));
        Assert.False(cc.isGrounded);
    }

    [Fact]
    public void AMoverPushedDiagonallyIntoAWallSlidesAlongIt()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        Floor();
        Wall(new Vector3(2.5f, 1f, 0f), new Vector3(1f, 2f, 20f)); // face at x = 2
        var cc = Mover(new Vector3(0f, 0.05f, 0f));
        // Settles the mover from 0.05 above the floor, so the slide starts from contact.
        cc.Move(new Vector3(0f, -0.1f, 0f));

        var flags = CollisionFlags.None;
        // Flags are gathered over all moves because each call returns its own. The 20 moves ask
        // for 6 units in both X and Z: X is blocked, while Z must keep nearly all of it. The small
        // downward part holds the mover on the floor.
        for (var i = 0; i < 20; i++) flags |= cc.Move(new Vector3(0.3f, -0.05f, 0.3f));

        var p = cc.transform.position;
        // The capsule's radius of 0.5 stops its centre at 1.5 at most; 0.1 is allowed for a gap to
        // the wall.
        Assert.InRange(p.X, 2f - 0.5f - 0.1f, 2f - 0.5f);
        Assert.True(p.Z > 5.5f, $"slid along the wall (z = {p.Z})");
        Assert.True((flags & CollisionFlags.Sides) != 0);
        Assert.True(cc.isGrounded);
    }

    [Theory]
    [InlineData(0.2f, true)]
    [InlineData(0.6f, false)]
    public void AMoverClimbsStepsUpToItsStepOffset(float stepHeight, bool climbs)
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        Floor();
        // Centring the box at half its height puts its top at stepHeight: 0.2 gives a centre of
        // 0.1. It spans x = 2 to 4.
        Wall(new Vector3(3f, stepHeight / 2f, 0f), new Vector3(2f, stepHeight, 4f), "step");
        var cc = Mover(new Vector3(0f, 0.05f, 0f));
        cc.Move(new Vector3(0f, -0.1f, 0f));
        for (var i = 0; i < 30; i++)
        {
            cc.Move(new Vector3(0.1f, 0f, 0f));
            // A separate downward move sets the mover on whatever surface the forward move left it
            // above. Thirty forward moves total 3 units, enough to stand on the step; a blocked
            // mover stops near 2 - 0.5 = 1.5.
            cc.Move(new Vector3(0f, -0.1f, 0f));
        }
        var p = cc.transform.position;
        if (climbs)
        {
            Assert.True(p.X > 2.5f, $"went onto the step (x = {p.X})");
            Assert.InRange(p.Y, stepHeight, stepHeight + 0.1f);
        }
        else
        {
            Assert.InRange(p.X, 1f, 1.5f);
            Assert.InRange(p.Y, 0f, 0.1f);
        }
    }

    [Fact]
    public void AMoverReportsTriggersAndIsNotPushedByBodies()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        Floor();
        var zone = Zone("zone", new Vector3(3f, 1f, 0f), new Vector3(1f, 2f, 1f));
        var zoneLog = zone.gameObject.AddComponent<ContactLog>();
        var cc = Mover(Vector3.Zero);
        var ccLog = cc.gameObject.AddComponent<ContactLog>();
        // Dropped slightly off centre, on the side away from the walk, so it rolls off the capsule
        // behind the mover.
        var ball = Ball("ball", new Vector3(-0.2f, 4f, 0f));
        // The ball must land while the mover stands still, before the walk takes it out from
        // underneath.
        host.Advance(1f);
        for (var i = 0; i < 60; i++)
        {
            cc.Move(new Vector3(0.1f, -0.01f, 0f));
            host.Frame();
        }
        Assert.True(cc.transform.position.X > 5f, "walked through the zone");
        Assert.Equal(1, zoneLog.Count("TriggerEnter"));
        Assert.Equal(1, zoneLog.Count("TriggerExit"));
        // The ball's collision calls are logged earlier, so the filter picks the first trigger
        // call only.
        Assert.Equal("mover:TriggerEnter:zone", ccLog.calls.First(c => c.Contains("Trigger")));
        // The ball fell on the capsule and rolled off; the capsule kept its height.
        Assert.Contains("mover:CollisionEnter:ball", ccLog.calls);
        Assert.True(ball.position.Y < 1f, "the ball is on the floor");
        Assert.InRange(cc.transform.position.Y, 0f, 0.1f);
    }

    [Fact]
    public void MovingASwitchedOffMoverIsAWarningAndNoMove()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var cc = Mover(Vector3.Zero);
        cc.enabled = false;
        Assert.Equal(CollisionFlags.None, cc.Move(Vector3.UnitX));
        Assert.Equal(Vector3.Zero, cc.transform.position);
        Assert.Single(host.log.warnings);
    }
}

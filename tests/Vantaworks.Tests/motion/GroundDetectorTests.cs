/*
 * Places a ground detector one unit above a floor on layer 8 and checks whether the floor counts
 * under a given tag requirement. The private fields are filled by reflection and the enter event
 * is subscribed before frames run, so the first contact is counted.
 */
namespace Vantaworks.Tests.motion;

public class GroundDetectorTests
{
    [Theory]
    [InlineData("", true)]
    [InlineData("Player", false)]
    public void GroundWithoutTheRequiredTagDoesNotCount(string tag, bool grounded)
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var floor = new GameObject("Floor") { layer = 8 };
        floor.AddComponent<BoxCollider>().size = new Vector3(20f, 1f, 20f);
        // Half the floor's height below zero, which puts its top surface at y = 0.
        floor.transform.position = new Vector3(0f, -0.5f, 0f);
        var go = new GameObject("Feet");
        go.transform.position = new Vector3(0f, 1f, 0f);
        var detector = go.AddComponent<Behaviour_GroundDetector>();
        SerializedFields.Find(typeof(Behaviour_GroundDetector), "_groundLayer")!.SetValue(detector, new LayerMask(1 << 8));
        SerializedFields.Find(typeof(Behaviour_GroundDetector), "_groundTag")!.SetValue(detector, tag);
        var enters = 0;
        detector.OnGroundEnter += () => enters++;
        host.Frame(5);
        Assert.Equal(grounded, detector.isGrounded);
        // One event over five frames: it marks the change to grounded, not each frame spent there.
        Assert.Equal(grounded ? 1 : 0, enters);
    }
}

// Not ".Physics": that would hide the Physics class.
namespace Vantaworks.Platform.Tests.PhysicsTests;

using static PhysicsTestKit;

/// <summary>
/// Checks that a CharacterJoint holds two box bodies together while they are thrown, posed
/// kinematically, or switched off and on again. Part makes the bodies; a test places them so that
/// both ends of the joint share one world point, then steps physics and measures the gap between
/// those ends. Connection state is read only after a step, since changes to parts and joints are
/// checked once physics has run.
/// </summary>
public class CharacterJointTests
{
    private static Rigidbody Part(string name, Vector3 position)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        // The box reaches 0.5 above and below its centre, so the anchors at 0.45 lie just inside
        // its ends.
        go.AddComponent<BoxCollider>().size = new Vector3(0.4f, 1f, 0.4f);
        return go.AddComponent<Rigidbody>();
    }

    [Fact]
    public void AJointKeepsTwoPartsTogetherUnderAnImpulse()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        Floor();
        // An upper and a lower part overlapping at the knee: joined parts do not collide with each other.
        var upper = Part("upper", new Vector3(0f, 2f, 0f));
        // The upper box ends at 1.5 and this one at 1.6, an overlap of 0.1. The joint point is 1.1
        // + 0.45 = 1.55 from below and 2 - 0.45 = 1.55 from above, so the gap starts at zero.
        var lower = Part("lower", new Vector3(0f, 1.1f, 0f));
        var joint = lower.gameObject.AddComponent<CharacterJoint>();
        joint.connectedBody = upper;
        joint.anchor = new Vector3(0f, 0.45f, 0f);
        joint.axis = Vector3.UnitY;
        joint.swingAxis = Vector3.UnitX;
        Step();
        Assert.True(joint.isConnected);

        lower.AddForce(new Vector3(8f, 4f, 2f), ForceMode.Impulse);
        var worst = 0f;
        for (var i = 0; i < 150; i++)
        {
            Step();
            var onUpper = upper.transform.TransformPoint(new Vector3(0f, -0.45f, 0f));
            var onLower = lower.transform.TransformPoint(joint.anchor);
            // Keeps the largest gap of all 150 steps, so a joint that stretches briefly and
            // recovers still fails.
            worst = MathF.Max(worst, Vector3.Distance(onUpper, onLower));
        }
        Assert.True(lower.transform.position.X > 0.3f, $"the pair was thrown (x = {lower.transform.position.X})");
        Assert.True(worst < 0.1f, $"the parts stayed joined (worst gap {worst})");
        // The swing limits keep the lower part within 40° of the upper part's axis.
        var bend = Vector3.Angle(upper.transform.up, lower.transform.up);
        // Five degrees of slack over the limit, because the solver may overshoot a little.
        Assert.True(bend < 45f, $"bent {bend}°");

        // Removing a part undoes the joint; bringing it back joins it again.
        upper.gameObject.SetActive(false);
        Step();
        Assert.False(joint.isConnected);
        upper.gameObject.SetActive(true);
        Step();
        Assert.True(joint.isConnected);
    }

    [Fact]
    public void KinematicPartsHoldTheirPoseAndFallFreeWhenReleased()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        Floor();
        var root = Part("root", new Vector3(0f, 3f, 0f));
        var limb = Part("limb", new Vector3(0f, 2.1f, 0f));
        // Passing true keeps the limb's world position, so it stays at y = 2.1 and the joint ends
        // still meet.
        limb.transform.SetParent(root.transform, true);
        var joint = limb.gameObject.AddComponent<CharacterJoint>();
        joint.connectedBody = root;
        joint.anchor = new Vector3(0f, 0.45f, 0f);
        root.isKinematic = true;
        limb.isKinematic = true;
        host.Advance(0.5f);
        // Kinematic bodies ignore gravity, so half a second must leave the height unchanged.
        Assert.Equal(2.1f, limb.transform.position.Y, 4);

        // Moving the kinematic root carries the child part with it.
        root.transform.position = new Vector3(1f, 3f, 0f);
        // The step shows that physics accepts the pose inherited from the parent and does not pull
        // the limb back to x = 0.
        Step();
        Assert.Equal(1f, limb.transform.position.X, 3);

        root.isKinematic = false;
        limb.isKinematic = false;
        host.Advance(2f);
        // Even a pair left standing upright passes: the limb's centre would be at 0.5 and the
        // root's 0.9 higher, at 1.4.
        Assert.True(root.transform.position.Y < 1.5f, "the rag doll fell");
        Assert.True(Vector3.Distance(root.transform.TransformPoint(new Vector3(0f, -0.45f, 0f)), limb.transform.TransformPoint(joint.anchor)) < 0.1f);
    }

    [Fact]
    public void SwitchedOffPartsFollowTheirBonesAndAreThrownFromWhereTheBonesAre()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        Floor();
        var root = Part("root", new Vector3(0f, 3f, 0f));
        var limb = Part("limb", new Vector3(0f, 2.1f, 0f));
        limb.transform.SetParent(root.transform, true);
        var joint = limb.gameObject.AddComponent<CharacterJoint>();
        joint.connectedBody = root;
        joint.anchor = new Vector3(0f, 0.45f, 0f);
        root.isKinematic = true;
        limb.isKinematic = true;
        Step();
        Assert.True(joint.isConnected);

        // Colliders off: the bones move on with nothing in physics to carry, yet their bodies report the bones' poses.
        root.GetComponent<BoxCollider>()!.enabled = false;
        limb.GetComponent<BoxCollider>()!.enabled = false;
        for (var i = 1; i <= 10; i++)
        {
            // Ten steps end at x = 4 with a turn of 1 radian, so both position and rotation must
            // be followed. The limb moves only through its parent.
            root.transform.SetPositionAndRotation(new Vector3(0.4f * i, 3f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.1f * i));
            Step();
        }
        Assert.Equal(4f, root.position.X, 4);
        Assert.Equal(limb.transform.position, limb.position);
        Assert.Equal(limb.transform.rotation, limb.rotation);

        // Switched in and thrown: the doll starts where the bones are, still joined.
        root.GetComponent<BoxCollider>()!.enabled = true;
        limb.GetComponent<BoxCollider>()!.enabled = true;
        root.isKinematic = false;
        limb.isKinematic = false;
        root.AddForce(new Vector3(0f, 0f, 2f), ForceMode.Impulse);
        Step();
        // The impulse points along Z, so X should stay near 4. A body resuming from where its
        // collider was switched off would be near 0.
        Assert.True(MathF.Abs(root.transform.position.X - 4f) < 0.1f, $"thrown from the bones' place ({root.transform.position})");
        host.Advance(1f);
        // The joint must also survive the switch: its two ends still meet after a second of free
        // motion.
        Assert.True(Vector3.Distance(root.transform.TransformPoint(new Vector3(0f, -0.45f, 0f)), limb.transform.TransformPoint(joint.anchor)) < 0.1f);
    }
}

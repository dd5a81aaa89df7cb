/*
 * Checks that the capsule mover falls at a steady speed, picks the right gravity value and is
 * stopped by a floor. Both tests put the component beside a CharacterController, run the host
 * frame by frame and read the height of the transform.
 */
namespace Vantaworks.Tests.agents;

public class CapsuleMoverGravityTests
{
    [Theory]
    [InlineData(true, -9.8f, null, -9.8f)]
    [InlineData(true, -9.8f, -2f, -2f)]
    [InlineData(false, -9.8f, null, -9.81f)] // the physics engine's gravity
    [InlineData(false, -9.8f, -2f, -2f)] // setting a value switches custom gravity on
    public void TheMoverFallsAtAConstantSpeed(bool useCustom, float custom, float? setTo, float speed)
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var go = new GameObject("Falling");
        go.transform.position = new Vector3(0f, 50f, 0f);
        go.AddComponent<CharacterController>();
        var gravity = go.AddComponent<Behaviour_CapsuleMoverGravity>();
        // The serialized fields are written before the first frame, and the public setter is
        // called after them so that it has the last word.
        SerializedFields.Find(typeof(Behaviour_CapsuleMoverGravity), "_useCustomGravity")!.SetValue(gravity, useCustom);
        SerializedFields.Find(typeof(Behaviour_CapsuleMoverGravity), "_customGravity")!.SetValue(gravity, custom);
        if (setTo is { } v) gravity.SetCustomGravity(v);

        host.Frame(30);
        var halfway = go.transform.position.Y;
        host.Frame(30);
        // 30 frames are half a second, so a speed of -9.8 gives 45.1 here and 40.2 after 60. Under
        // acceleration the first half would cover only about a quarter of the drop.
        Assert.Equal(50f + speed * 0.5f, halfway, 3);
        Assert.Equal(50f + speed, go.transform.position.Y, 3);
        // The property reports the stored value even while it is not in use: the third case falls
        // at -9.81 but still reads -9.8.
        Assert.Equal(setTo ?? custom, gravity.customGravity);
    }

    [Fact]
    public void TheFloorStopsTheFall()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var floor = new GameObject("floor");
        // The box is 1 high, so its top face is at y 0.
        floor.transform.position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().size = new Vector3(20f, 1f, 20f);
        var go = new GameObject("Falling");
        go.transform.position = new Vector3(0f, 2f, 0f);
        // Raising the capsule's centre by 1 puts the transform at its feet, so standing on the
        // floor means a height near 0.
        go.AddComponent<CharacterController>().center = new Vector3(0f, 1f, 0f);
        go.AddComponent<Behaviour_CapsuleMoverGravity>();

        host.Frame(60);
        Assert.InRange(go.transform.position.Y, 0f, 0.1f);
        Assert.True(go.GetComponent<CharacterController>()!.isGrounded);
        Assert.Empty(host.log.errors);
    }
}

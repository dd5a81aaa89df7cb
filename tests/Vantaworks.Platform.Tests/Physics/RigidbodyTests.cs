// Not ".Physics": that would hide the Physics class.
namespace Vantaworks.Platform.Tests.PhysicsTests;

using static PhysicsTestKit;

/// <summary>
/// Checks how bodies take forces, drag, constraints, kinematic moves, sleep and moves made in code.
/// Forces wait for the next physics step, so the tests change a body, call Step and then read its
/// velocity or position. Step runs exactly one physics step per frame, which lets the expected
/// values be worked out per step. Advance is used where a body only needs time to settle.
/// </summary>
public class RigidbodyTests
{
    [Theory]
    [InlineData(ForceMode.Force, 0.1f)] // 10 N on 2 kg for 0.02 s
    [InlineData(ForceMode.Acceleration, 0.2f)] // 10 m/s² for 0.02 s
    [InlineData(ForceMode.Impulse, 5f)] // 10 N·s on 2 kg
    [InlineData(ForceMode.VelocityChange, 10f)]
    public void EachForceModeChangesTheVelocityOfATwoKilogramBodyAsItSaysAfterOneStep(ForceMode mode, float expected)
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var rb = Ball("ball", Vector3.Zero, gravity: false);
        rb.mass = 2f;
        Step();
        rb.AddForce(new Vector3(10f, 0f, 0f), mode);
        // AddForce only stores the push, so the velocity stays at zero until the next step applies
        // it.
        Assert.Equal(0f, rb.velocity.X);
        Step();
        Assert.Equal(expected, rb.velocity.X, 4);
        Assert.Equal(0f, rb.velocity.Y, 4);
        // Forces last one step only.
        Step();
        Assert.Equal(expected, rb.velocity.X, 4);
    }

    /// <summary>
    /// Pushes its body each time it is enabled. The body may not have woken yet at that point, so
    /// the push has to be kept until it has.
    /// </summary>
    private sealed class LaunchOnEnable : Behaviour
    {
        public override void OnEnable()
        {
            var rb = GetComponent<Rigidbody>()!;
            rb.AddForce(new Vector3(0f, 0f, 4f), ForceMode.Impulse);
            rb.angularVelocity = new Vector3(0f, 2f, 0f);
        }
    }

    [Fact]
    public void APushGivenWhileTheObjectWakesIsNotLostToComponentOrder()
    {
        using var host = new TestHost();
        // The launcher comes before the body on the object, so it wakes first.
        host.LoadScene("Launch", _ =>
        {
            var go = new GameObject("shell");
            go.AddComponent<LaunchOnEnable>();
            go.AddComponent<SphereCollider>();
            go.AddComponent<Rigidbody>().useGravity = false;
        });
        var rb = GameObject.Find("shell")!.GetComponent<Rigidbody>()!;
        Step();
        // An impulse of 4 on the default mass of 1 gives a speed of 4.
        Assert.Equal(4f, rb.velocity.Z, 4);
        Assert.Equal(2f, rb.angularVelocity.Y, 2); // less the default angular drag

        // Switched off and on again, it comes back at rest and is pushed afresh.
        rb.gameObject.SetActive(false);
        // Switching off clears the speed. If it were kept, the second push would bring it to 8
        // instead of 4.
        Assert.Equal(Vector3.Zero, rb.velocity);
        rb.gameObject.SetActive(true);
        Step();
        Assert.Equal(4f, rb.velocity.Z, 4);
    }

    [Fact]
    public void GravityDragAndBadInputBehave()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var falling = Ball("falling", Vector3.Zero);
        // Placed 5 units to the side, so that the two balls never touch and each shows only its
        // own effect.
        var dragged = Ball("dragged", new Vector3(5f, 0f, 0f), gravity: false);
        dragged.drag = 1f;
        Step();
        dragged.velocity = new Vector3(10f, 0f, 0f);
        Step(50);
        // One second of default gravity (the first step ran before the velocity was read).
        Assert.Equal(-9.81f * 51 * 0.02f, falling.velocity.Y, 2);
        Assert.InRange(dragged.velocity.X, 3.5f, 4f); // (1 / 1.02)^50 ≈ 0.37

        // A negative mass and a force that is not a number are both refused: the mass stays at 1,
        // and each attempt adds one error to the log, which makes two.
        falling.mass = -1f;
        falling.AddForce(new Vector3(float.NaN, 0f, 0f));
        Assert.Equal(1f, falling.mass);
        Assert.Equal(2, host.log.errors.Count);
    }

    [Fact]
    public void MovePositionCarriesAKinematicBodyThereInOneStepAndItPushesWithoutBeingPushed()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        Floor();
        var pusherGo = new GameObject("pusher");
        // The pusher's front face is at x = -1.5 and the box's near face at -0.5, so the first
        // short move of 0.1 touches nothing.
        pusherGo.transform.position = new Vector3(-2f, 0.5f, 0f);
        pusherGo.AddComponent<BoxCollider>();
        var pusher = pusherGo.AddComponent<Rigidbody>();
        pusher.isKinematic = true;
        pusher.interpolation = RigidbodyInterpolation.Interpolate;
        var boxGo = new GameObject("box");
        boxGo.transform.position = new Vector3(0f, 0.5f, 0f);
        boxGo.AddComponent<BoxCollider>();
        var box = boxGo.AddComponent<Rigidbody>();
        host.Advance(0.5f);

        pusher.MovePosition(new Vector3(-1.9f, 0.5f, 0f));
        Step();
        Assert.Equal(-1.9f, pusherGo.transform.position.X, 4);
        // The pose is blended between the last two steps: halfway from -2 to -1.9 is -1.95.
        pusher.GetInterpolatedPose(0.5f, out var halfway, out _);
        Assert.Equal(-1.95f, halfway.X, 4);
        Step();
        // No new target: it stops where it was sent.
        Assert.Equal(-1.9f, pusherGo.transform.position.X, 4);
        Assert.Equal(Vector3.Zero, pusher.velocity);

        // Driven at 2 units per second for a second and a half, into the box and on.
        for (var i = 1; i <= 75; i++)
        {
            // A target 0.04 further on in each 0.02 s step makes 2 units per second. After 75
            // steps the pusher is at -1.9 + 3 = 1.1.
            pusher.MovePosition(new Vector3(-1.9f + 0.04f * i, 0.5f, 0f));
            Step();
        }
        Assert.Equal(1.1f, pusherGo.transform.position.X, 3);
        Assert.Equal(0.5f, pusherGo.transform.position.Y, 4);
        // The pusher's front face ends at 1.1 + 0.5 = 1.6, so a box kept ahead of it has its
        // centre at about 2.1 or beyond.
        Assert.True(boxGo.transform.position.X > 2f, $"the box was pushed ahead (x = {boxGo.transform.position.X})");

        // Forces on a kinematic body do nothing.
        pusher.AddForce(new Vector3(0f, 1000f, 0f), ForceMode.VelocityChange);
        Step();
        Assert.Equal(0.5f, pusherGo.transform.position.Y, 4);
    }

    [Theory]
    [InlineData(RigidbodyConstraints.None, false)]
    [InlineData(RigidbodyConstraints.FreezeRotation, true)]
    [InlineData(RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ, true)]
    public void RotationConstraintsHoldWhenAFastBallHitsOffCentre(RigidbodyConstraints constraints, bool upright)
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var targetGo = new GameObject("target");
        var box = targetGo.AddComponent<BoxCollider>();
        // The box is 3 high and the ball comes in at y = 1.2, well above its centre, so the hit
        // turns it about Z unless that axis is frozen.
        box.size = new Vector3(1f, 3f, 1f);
        var target = targetGo.AddComponent<Rigidbody>();
        target.useGravity = false;
        target.constraints = constraints;
        var ball = Ball("ball", new Vector3(-3f, 1.2f, 0f), 0.3f, gravity: false);
        ball.mass = 5f;
        Step();
        ball.velocity = new Vector3(20f, 0f, 0f);
        // The gap between the surfaces is 2.2 units and the ball covers 0.4 a step, so it hits in
        // about 6 steps. The rest give the target time to tip over.
        Step(25);

        // The dot product is the cosine of the tilt: 0.9999 is just under 1 degree, and 0.99 is
        // about 8 degrees.
        var tilt = Vector3.Dot(targetGo.transform.up, Vector3.UnitY);
        if (upright) Assert.True(tilt > 0.9999f, $"stayed upright (up·Y = {tilt})");
        else Assert.True(tilt < 0.99f, $"tipped over (up·Y = {tilt})");
        // Freezing rotation must leave movement free, so the target has to be shoved along in all
        // three cases.
        Assert.True(targetGo.transform.position.X > 0.1f, "the hit still pushed it");
    }

    [Fact]
    public void PositionConstraintsAndTeleportsAreKept()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var rb = Ball("ball", Vector3.Zero);
        // This ball has gravity, so the frozen axis must hold against the fall as well as against
        // the upward push below.
        rb.constraints = RigidbodyConstraints.FreezePositionY;
        Step();
        rb.AddForce(new Vector3(1f, 5f, 0f), ForceMode.VelocityChange);
        Step(10);
        Assert.Equal(0f, rb.position.Y, 4);
        Assert.True(rb.position.X > 0.1f);

        // Moving the transform in code teleports the body.
        rb.transform.position = new Vector3(7f, 0f, 3f);
        Step();
        // The ball keeps its speed of about 1 along X through the teleport and drifts some 0.02 in
        // the step, so X is compared loosely and Z closely.
        Assert.Equal(7f, rb.position.X, 1);
        Assert.Equal(3f, rb.position.Z, 3);
    }

    [Fact]
    public void ASleepingBodyIsDrawnStillAndWakesWhenPushedOrMovedInCode()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        Floor();
        var rb = Ball("ball", new Vector3(0f, 0.6f, 0f));
        // Four seconds let the ball drop the last 0.1 to the floor, come to rest and fall asleep.
        host.Advance(4f);
        Assert.True(rb.IsSleeping());
        // At rest it is drawn where it lies, not between its last two moves.
        rb.GetInterpolatedPose(0.5f, out var drawn, out _);
        Assert.Equal(rb.transform.position, drawn);

        rb.AddForce(new Vector3(0f, 3f, 0f), ForceMode.VelocityChange);
        // Five steps are 0.1 s: the push lifts the ball about 0.24 net of gravity, from 0.5 to
        // about 0.74. It is still rising then.
        Step(5);
        Assert.False(rb.IsSleeping());
        Assert.True(rb.transform.position.Y > 0.6f, $"the push lifted it (y = {rb.transform.position.Y})");

        host.Advance(4f);
        Assert.True(rb.IsSleeping());
        // The new place is at resting height on the same floor, so it is the move itself that
        // wakes the ball, not a fall.
        rb.transform.position = new Vector3(3f, 0.5f, -2f);
        Step();
        Assert.False(rb.IsSleeping());
        Assert.Equal(3f, rb.position.X, 3);
        Assert.Equal(-2f, rb.position.Z, 3);
    }

    [Fact]
    public void NewDragAndANewStepLengthReachABodyInFlight()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var rb = Ball("ball", Vector3.Zero, gravity: false);
        Step();
        rb.velocity = new Vector3(10f, 0f, 0f);
        Step(10);
        Assert.Equal(10f, rb.velocity.X, 3);

        rb.drag = 1f;
        Step(50);
        // Each step multiplies the speed by 1 / 1.02, which leaves about 3.72 of 10 after one
        // second.
        Assert.Equal(10f * MathF.Pow(1f / 1.02f, 50), rb.velocity.X, 2);
        // Half-length steps keep 1 / (1 + drag · step) each: the same loss per second.
        Time.fixedDeltaTime = 0.01f;
        var before = rb.velocity.X;
        Step(100);
        Assert.Equal(before * MathF.Pow(1f / 1.01f, 100), rb.velocity.X, 2);
    }

    [Fact]
    public void ASleepingBodyCarriedByItsParentsBodyFollowsItsObjectAndWakes()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var carrier = Ball("carrier", Vector3.Zero, gravity: false);
        var rider = Ball("rider", new Vector3(0f, 3f, 0f), gravity: false);
        // The rider keeps its world position when it is parented. It has a body of its own, 3
        // units from the carrier, so the two never touch.
        rider.transform.SetParent(carrier.transform, true);
        Step();
        rider.Sleep();
        Step(2);
        Assert.True(rider.IsSleeping());

        carrier.velocity = new Vector3(5f, 0f, 0f);
        Step(10);
        // The carrier's first move took the rider's object along; its body was put there and woke.
        Assert.False(rider.IsSleeping());
        // The carrier moves 5 × 0.02 = 0.1 in a step. Once awake the rider's own body places its
        // object again, so it stays near 0.1 while the carrier goes on to about 1.
        Assert.InRange(rider.transform.position.X, 0.05f, 0.15f);
        Assert.Equal(rider.transform.position.X, rider.position.X, 4);
    }
}

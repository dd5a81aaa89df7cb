/*
 * Checks how Behaviour_JoystickControllable turns joystick or keyboard input, read relative to the
 * main camera, into movement and facing in three modes: moving the transform, setting a
 * Rigidbody's velocity, or driving a CharacterController. Hero builds the scene, Set changes
 * private settings and Near compares vectors. Some tests call Update, which reads the input, and
 * then FixedUpdate, which applies it to the body, by hand to get exact one-step numbers. Others
 * run whole frames on the TestHost, at 60 frames and 50 physics steps per second.
 */
using static Vantaworks.Behaviour_JoystickControllable;

namespace Vantaworks.Tests.agents;

public class JoystickControllableTests
{
    /// <summary>
    /// One over the square root of two: each component of a unit vector that points diagonally
    /// across the ground.
    /// </summary>
    private const float Root2 = 0.70710677f;

    /// <summary>A camera, a joystick and a character called "Hero" with the mover at <paramref name="speed"/>.</summary>
    private static Behaviour_JoystickControllable Hero(TestHost host, MovementType type, out Joystick stick, float speed = 5f, Vector3? cameraEuler = null)
    {
        host.LoadEmptyScene();
        // The tag makes this the camera that a main-camera lookup finds; one test destroys the
        // object by this name to get a scene without it.
        var cam = new GameObject("Main Camera") { tag = Camera.mainCameraTag };
        cam.transform.rotation = Quaternion.Euler(cameraEuler ?? Vector3.Zero);
        cam.AddComponent<Camera>();
        stick = new GameObject("Joystick").AddComponent<Joystick>();
        var mover = new GameObject("Hero").AddComponent<Behaviour_JoystickControllable>();
        // All three settings are in place before the first frame runs, so an error in the log
        // comes from the case under test and not from a half-configured mover.
        mover.SetNewJoystick(stick);
        mover.SetControlMode(type);
        mover.ChangeSpeed(speed);
        return mover;
    }

    /// <summary>
    /// Writes a field by name, which reaches settings that have no public setter. A misspelt name
    /// makes the lookup return null, and the test then fails here with an exception.
    /// </summary>
    private static void Set(object component, string field, object value) =>
        SerializedFields.Find(component.GetType(), field)!.SetValue(component, value);

    private static void Near(Vector3 expected, Vector3 actual, string what)
    {
        // Compares by distance, since rotations and normalising leave small rounding errors that
        // an exact comparison would reject.
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{what}: expected {expected}, got {actual}");
    }

    /// <summary>
    /// The stick (0.3, 0.4) has length 0.5. Smooth keeps that length in the direction, while
    /// non-smooth stretches it to 1, giving (0.6, 0.8). Facing has length 1 either way. In the
    /// straight-down row the camera's forward has no ground part, so the 0.4 is lost and (0.3, 0)
    /// remains, with the facing along +x.
    /// </summary>
    [Theory]
    // stick, smooth, camera turn (x, y) → direction and facing (x, z)
    [InlineData(0.3f, 0.4f, true, 0f, 0f, 0.3f, 0.4f, 0.6f, 0.8f)]
    [InlineData(0.3f, 0.4f, false, 0f, 0f, 0.6f, 0.8f, 0.6f, 0.8f)]
    [InlineData(0f, 1f, true, 0f, 90f, 1f, 0f, 1f, 0f)] // camera looking along +x: up moves along +x
    [InlineData(0f, 1f, true, 30f, 180f, 0f, -1f, 0f, -1f)] // a tilted camera still moves across the ground
    [InlineData(0.3f, 0.4f, true, 90f, 0f, 0.3f, 0f, 1f, 0f)] // looking straight down: only left-right remains
    public void TheStickIsReadFromTheCamera(float h, float v, bool smooth, float pitch, float yaw, float dx, float dz, float fx, float fz)
    {
        using var host = new TestHost();
        var mover = Hero(host, MovementType.DirectTranslate, out var stick, cameraEuler: new Vector3(pitch, yaw, 0f));
        Set(mover, "_isSmooth", smooth);
        stick.overrideInput = new Vector2(h, v);
        // Called directly rather than through a frame, so exactly one input reading lies behind
        // the values below.
        mover.Update();

        Near(new Vector3(dx, 0f, dz), mover.movementDirection, "direction");
        Near(new Vector3(dx, 0f, dz) * 5f, mover.movementVelocity, "velocity");
        Near(new Vector3(fx, 0f, fz), mover.transform.forward, "facing");
        Assert.Empty(host.log.errors);
    }

    [Fact]
    public void AtRestTheKeyboardAxesTakeOverCappedAtFullInput()
    {
        using var host = new TestHost();
        var device = new ScriptedInputDevice();
        Input.Install(device);
        var mover = Hero(host, MovementType.DirectTranslate, out _);
        // Direct movement also applies gravity, so without this the resting character would sink
        // and the position check below would fail.
        Set(mover, "_customGravity", Vector3.Zero);
        // A turned start makes the check meaningful: a facing that was reset by zero input would
        // differ from this one.
        mover.transform.rotation = Quaternion.Euler(0f, 30f, 0f);
        var facing = mover.transform.forward;

        host.Frame();
        Assert.Equal(Vector3.Zero, mover.movementDirection);
        Assert.Equal(Vector3.Zero, mover.movementVelocity);
        Assert.Equal(facing, mover.transform.forward);
        Assert.Equal(Vector3.Zero, mover.transform.position);

        device.Press(KeyCode.D);
        device.Press(KeyCode.W);
        // Gives the key axes time to reach their full value of 1. The pair (1, 1) has length 1.414
        // and is cut back to length 1, hence Root2 on both axes.
        host.Advance(0.4f);
        Near(new Vector3(Root2, 0f, Root2), mover.movementDirection, "direction");
        Near(new Vector3(Root2, 0f, Root2), mover.transform.forward, "facing");
    }

    [Fact]
    public void TheBodyStepAddsGravityToTheFallAndSetsTheGroundVelocityFromTheInput()
    {
        using var host = new TestHost();
        var mover = Hero(host, MovementType.PhysicsVelocity, out var stick);
        var body = mover.gameObject.AddComponent<Rigidbody>();
        // The engine's own gravity is off, so the fall measured below comes from the mover alone.
        body.useGravity = false;
        // The sideways 7s must vanish, because the input replaces the ground velocity, while the
        // -3 must survive as the base that gravity adds to.
        body.velocity = new Vector3(7f, -3f, 7f);

        stick.overrideInput = new Vector2(0.3f, 0.4f);
        mover.Update();
        mover.FixedUpdate();
        // Ground: 0.3 * 5 = 1.5 and 0.4 * 5 = 2. Fall: one step of 0.02 s adds -9.8 * 0.02 =
        // -0.196 to -3.
        Near(new Vector3(1.5f, -3.196f, 2f), body.velocity, "velocity");

        // Without input the ground velocity stops and gravity keeps acting.
        stick.overrideInput = Vector2.Zero;
        mover.Update();
        mover.FixedUpdate();
        // The second step adds another -0.196 to -3.196, and the zero input clears x and z.
        Near(new Vector3(0f, -3.392f, 0f), body.velocity, "velocity at rest");
        Near(new Vector3(0.6f, 0f, 0.8f), mover.transform.forward, "facing kept");
    }

    [Fact]
    public void WithoutTurningTheBodyMovesAlongTheInputInWorldAxes()
    {
        using var host = new TestHost();
        var mover = Hero(host, MovementType.PhysicsVelocity, out var stick);
        Set(mover, "_rotateTowardInput", false);
        var body = mover.gameObject.AddComponent<Rigidbody>();
        body.useGravity = false;
        stick.overrideInput = new Vector2(-1f, 0f);
        mover.Update();
        mover.FixedUpdate();
        // Full left gives -1 * 5 on x, and the body starts at rest, so its fall after one step is
        // just -0.196.
        Near(new Vector3(-5f, -0.196f, 0f), body.velocity, "velocity");
        Near(Vector3.UnitZ, mover.transform.forward, "facing");
    }

    [Fact]
    public void TheDirectModeSinksThroughTheFloorAtConstantSpeed()
    {
        using var host = new TestHost();
        var mover = Hero(host, MovementType.DirectTranslate, out var stick);
        var floor = new GameObject("floor");
        // Half the thickness below zero puts the top of the floor at y = 0, right where the
        // character starts.
        floor.transform.position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().size = new Vector3(50f, 1f, 50f);
        stick.overrideInput = new Vector2(0f, 1f);
        host.Frame(60);
        var p = mover.transform.position;
        // Sixty frames make one second, so the drop is 9.8 at constant speed; a fall that sped up
        // from rest would cover only about half of that. The collider does not hold the character
        // back, as this mode writes the transform.
        Assert.Equal(-9.8f, p.Y, 2);
        Assert.Equal(5f, p.Z, 2);
    }

    [Fact]
    public void TheCapsuleModeWalksOnTheFloorAndStopsAtWalls()
    {
        using var host = new TestHost();
        var mover = Hero(host, MovementType.CapsuleMover, out var stick);
        mover.transform.position = new Vector3(0f, 1f, 0f);
        // The centre is raised by 1 so that the object's position lies at the capsule's feet,
        // which is why the height checked below is close to 0 and not 1.
        mover.gameObject.AddComponent<CharacterController>().center = new Vector3(0f, 1f, 0f);
        var floor = new GameObject("floor");
        floor.transform.position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().size = new Vector3(50f, 1f, 50f);
        var wall = new GameObject("wall");
        wall.transform.position = new Vector3(0f, 1f, 4.5f);
        wall.AddComponent<BoxCollider>().size = new Vector3(10f, 2f, 1f); // face at z = 4

        stick.overrideInput = new Vector2(0f, 1f);
        host.Frame(60);
        var p = mover.transform.position;
        Assert.InRange(p.Y, 0f, 0.15f);
        // One second at speed 5 would reach z = 5 without the wall. The capsule's radius keeps its
        // centre about half a unit short of the face at z = 4.
        Assert.InRange(p.Z, 3.3f, 3.5f);
        Assert.Empty(host.log.errors);
    }

    [Theory]
    [InlineData(MovementType.PhysicsVelocity, "Joystick mode is rigidbody but no one has been found in `Hero`.")]
    [InlineData(MovementType.CapsuleMover, "Joystick mode is `Character Controller` but no one has been found on `Hero`")]
    public void AMissingBodyOrMoverIsReportedAtEveryStep(MovementType type, string error)
    {
        using var host = new TestHost();
        var mover = Hero(host, type, out var stick);
        stick.overrideInput = new Vector2(0f, 1f);
        host.Frame(6); // 0.1 s: five physics steps, six frames
        // The body mode reports from the physics step and the capsule mode from the frame, so the
        // same 0.1 s yields 5 or 6 errors.
        Assert.Equal(type == MovementType.PhysicsVelocity ? 5 : 6, host.log.errors.Count);
        Assert.All(host.log.errors, e => Assert.Equal(error, e));
        // The missing component stops both walking and falling; the mover does not switch to
        // moving the transform instead.
        Assert.Equal(Vector3.Zero, mover.transform.position);
    }

    [Fact]
    public void WithoutAJoystickItComplainsEveryFrameAndGoesOnWithTheLastInput()
    {
        using var host = new TestHost();
        var mover = Hero(host, MovementType.DirectTranslate, out var stick);
        stick.overrideInput = new Vector2(0f, 1f);
        // One frame with the joystick stores a direction of (0, 0, 1), which is the input that
        // must outlive the joystick.
        host.Frame();
        Assert.Empty(host.log.errors);

        mover.SetNewJoystick(null);
        var before = mover.transform.position;
        host.Frame(3);
        Assert.Equal(["You must set a joystick reference at Hero...", "You must set a joystick reference at Hero...", "You must set a joystick reference at Hero..."], host.log.errors);
        Near(new Vector3(0f, 0f, 1f), mover.movementDirection, "kept direction");
        var moved = mover.transform.position - before;
        // Three frames last 0.05 s, so the expected move is -0.49 down and 0.25 forward.
        Near(new Vector3(0f, -9.8f, 5f) * (3f / 60f), moved, "kept moving and falling");
    }

    [Fact]
    public void WithoutAMainCameraTheInputIsReadInWorldAxes()
    {
        using var host = new TestHost();
        var mover = Hero(host, MovementType.DirectTranslate, out var stick);
        // Destroyed at once rather than at the end of a frame, so the camera is already gone when
        // the first frame runs.
        EngineObject.DestroyImmediate(GameObject.Find("Main Camera"));
        stick.overrideInput = new Vector2(0f, 1f);
        host.Frame(2);
        Near(Vector3.UnitZ, mover.movementDirection, "direction");
        // Two frames ran, so a single entry shows that the warning is not repeated each frame.
        Assert.Single(host.log.warnings);
        Assert.Empty(host.log.errors);
    }

    [Fact]
    public void UpdateComponentsFitsTheObjectToTheMovementType()
    {
        using var host = new TestHost();
        var mover = Hero(host, MovementType.PhysicsVelocity, out _);
        var go = mover.gameObject;

        mover.UpdateComponents();
        // Rotation is frozen while the mover turns the character itself, so that contacts cannot
        // tip the body over. With _rotateTowardInput off, the last part of this test expects None.
        Assert.Equal(RigidbodyConstraints.FreezeRotation, go.GetComponent<Rigidbody>()!.constraints);
        Assert.NotNull(go.GetComponent<CapsuleCollider>());

        mover.SetControlMode(MovementType.CapsuleMover);
        mover.UpdateComponents();
        // No frame runs between the call and this check, so the old components must be removed
        // within UpdateComponents itself.
        Assert.Null(go.GetComponent<Rigidbody>());
        Assert.Null(go.GetComponent<CapsuleCollider>());
        var capsule = go.GetComponent<CharacterController>();
        Assert.NotNull(capsule);

        // The capsule mover is the first collider: it is replaced by a fresh one.
        mover.UpdateComponents();
        Assert.Single(go.GetComponents<Collider>());
        Assert.NotSame(capsule, go.GetComponent<CharacterController>());

        mover.SetControlMode(MovementType.DirectTranslate);
        mover.UpdateComponents();
        // The direct mode leaves the existing capsule mover in place instead of stripping it.
        Assert.NotNull(go.GetComponent<CharacterController>());

        // Back to a body: the mover goes, and a collider is added since none is left.
        Set(mover, "_rotateTowardInput", false);
        mover.SetControlMode(MovementType.PhysicsVelocity);
        mover.UpdateComponents();
        Assert.Null(go.GetComponent<CharacterController>());
        Assert.Equal(RigidbodyConstraints.None, go.GetComponent<Rigidbody>()!.constraints);
        Assert.NotNull(go.GetComponent<CapsuleCollider>());
        Assert.Empty(host.log.errors);
    }
}

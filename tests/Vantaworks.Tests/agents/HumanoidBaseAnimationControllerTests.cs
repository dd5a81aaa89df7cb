/*
 * Checks the values that the humanoid animation controller writes to its animator: MovementAmount
 * from several possible speed sources, and OnAir from a ground detector. Character builds a walker
 * with only the animator connected, and the tests attach a source by writing serialized fields
 * through Set. After a few frames they read the animator's parameters back. The last test covers
 * the component that measures an agent's speed and passes it on to the controller.
 */
namespace Vantaworks.Tests.agents;

public class HumanoidBaseAnimationControllerTests
{
    /// <summary>
    /// The two parameters that the tests read back, in the text form that AnimatorController.Parse
    /// takes.
    /// </summary>
    private const string Controller = "parameters:\n  MovementAmount: float\n  OnAir: bool\n";

    /// <summary>
    /// Finds the field on the object's runtime type and writes it directly, without going through
    /// the component's own methods.
    /// </summary>
    private static void Set(object target, string field, object? value) =>
        SerializedFields.Find(target.GetType(), field)!.SetValue(target, value);

    private static (GameObject go, Animator animator, Behaviour_HumanoidBaseAnimationController walk) Character()
    {
        var go = new GameObject("Walker");
        var animator = go.AddComponent<Animator>();
        animator.runtimeAnimatorController = AnimatorController.Parse(Controller, "animations/Walk.yaml", out _);
        var walk = go.AddComponent<Behaviour_HumanoidBaseAnimationController>();
        Set(walk, "_animator", animator);
        return (go, animator, walk);
    }

    /// <summary>
    /// Each label is both the test's name and the key of the switch below, so the two must match to
    /// the letter. A label without a case sets up no source, which is what "nothing" relies on.
    /// </summary>
    public static TheoryData<string, float> Sources() => new()
    {
        { "joystick body, speed 5, velocity (3, -2, 4)", 1f },
        { "joystick direct translate", 0f },
        { "custom 2 of 4", 0.5f },
        { "custom maximum 0", 0f },
        { "auto mover standing still", 0f },
        { "auto mover moving", 1f },
        { "nothing", 0f },
    };

    [Theory]
    [MemberData(nameof(Sources))]
    public void MovementAmountComesFromTheFirstSourceSet(string source, float expected)
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var (go, animator, walk) = Character();
        // An odd starting value, so that an expected 0 has to be written and cannot simply be left
        // over.
        animator.SetFloat("MovementAmount", 0.123f);
        switch (source)
        {
            case "joystick body, speed 5, velocity (3, -2, 4)":
            case "joystick direct translate":
            {
                var rb = go.AddComponent<Rigidbody>();
                // Keeps gravity from changing the velocity that is set below.
                rb.useGravity = false;
                var joystick = go.AddComponent<Behaviour_JoystickControllable>();
                joystick.ChangeSpeed(5f);
                if (source.Contains("direct", StringComparison.Ordinal)) joystick.SetControlMode(Behaviour_JoystickControllable.MovementType.DirectTranslate);
                // Left alone so its own steering does not overwrite the velocity under test.
                joystick.enabled = false;
                Set(walk, "_joystickController", joystick);
                host.Frame();
                // Only the horizontal part counts: 3 and 4 give 5, and 5 over the speed of 5 is 1.
                // In direct translate mode the same velocity gives 0.
                rb.velocity = new Vector3(3f, -2f, 4f);
                break;
            }
            case "custom 2 of 4":
            case "custom maximum 0":
                Set(walk, "_useCustomInput", true);
                walk.SetCustomCurrentSpeed(2f);
                // A maximum of 0 must give an amount of 0 and not the result of dividing by it.
                walk.SetCustomMaxSpeed(source.Contains('4') ? 4f : 0f);
                break;
            case "auto mover standing still":
            case "auto mover moving":
            {
                var move = go.AddComponent<Behaviour_AutoMove>();
                move.moveType = Behaviour_AutoMove.MoveType.DirectTranslate;
                move.dontRequideGameState = true;
                move.moveDirection = new Vector3(1f, 0f, 0f);
                // The amount for this source is on or off: a speed of 0.5 already gives a full 1.
                move.moveSpeed = source.EndsWith("moving", StringComparison.Ordinal) ? 0.5f : 0f;
                Set(walk, "_autoMove", move);
                break;
            }
        }
        host.Frame(3);
        Assert.Equal(expected, animator.GetFloat("MovementAmount"), 3);
        Assert.Empty(host.log.warnings);
        // Without a ground detector "OnAir" is never touched.
        Assert.False(animator.GetBool("OnAir"));
    }

    [Fact]
    public void InTheAirTheAmountHoldsAndOnAirStaysUntilLanding()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var floor = new GameObject("Floor") { layer = 8 };
        floor.AddComponent<BoxCollider>().size = new Vector3(20f, 1f, 20f);
        floor.transform.position = new Vector3(0f, -0.5f, 0f);
        var (go, animator, walk) = Character();
        go.transform.position = new Vector3(0f, 0.2f, 0f);
        var ground = go.AddComponent<Behaviour_GroundDetector>();
        // The mask has one bit per layer, so bit 8 matches the floor's layer of 8.
        Set(ground, "_groundLayer", new LayerMask(1 << 8));
        Set(walk, "_groundDetector", ground);
        Set(walk, "_useCustomInput", true);
        walk.SetCustomCurrentSpeed(2f);
        walk.SetCustomMaxSpeed(4f);
        host.Frame(3);
        Assert.True(ground.isGrounded);
        // 2 of 4 while on the ground; this is the value that must hold during the jump.
        Assert.Equal(0.5f, animator.GetFloat("MovementAmount"));

        go.transform.position = new Vector3(0f, 20f, 0f);
        // On the ground this would give 4 / 4 = 1, so an amount still at 0.5 shows that it is
        // frozen in the air.
        walk.SetCustomCurrentSpeed(4f);
        host.Frame(3);
        Assert.True(animator.GetBool("OnAir"));
        Assert.Equal(0.5f, animator.GetFloat("MovementAmount"));

        go.transform.position = new Vector3(0f, 0.2f, 0f);
        host.Frame(3);
        Assert.False(animator.GetBool("OnAir"));
        // The speed set in mid-air takes effect once the ground is detected again.
        Assert.Equal(1f, animator.GetFloat("MovementAmount"));
    }

    [Fact]
    public void AnAgentMovingPointOneAcrossAndOneUpInAStepFeedsFive()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var (go, _, walk) = Character();
        var agent = go.AddComponent<Behaviour_Agent>();
        // The agent only supplies its speed setting; switched off, it cannot move the character
        // itself.
        agent.enabled = false;
        Set(agent, "_moveSpeed", 2f);
        var input = go.AddComponent<Bahaviour_IO_AnimAgentCustomInput>();
        Set(input, "_humanoidBaseAnimationController", walk);
        Set(input, "_behaviourAgent", agent);
        host.Frame();
        // Switched off after one frame, so that the direct call below is the one that measures the
        // move.
        input.enabled = false;
        go.transform.position += new Vector3(0.1f, 1f, 0f);
        input.SetAnimationValues();
        // 0.1 across in a step of 0.02 seconds is 5. The rise of 1 is left out; counting it would
        // give about 50.
        Assert.Equal(5f, walk.customCurrentSpeed, 3);
        // The maximum is the agent's own move speed, and the measured 5 is passed on without being
        // cut down to it.
        Assert.Equal(2f, walk.customMaxSpeed);
    }
}

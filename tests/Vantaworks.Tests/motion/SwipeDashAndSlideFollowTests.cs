/*
 * Checks sideways movement driven by touch: a dash set off by a flick, and a slide that follows a
 * dragging finger. Dasher builds a runner with the body its movement type needs, and Flick plays a
 * touch through a scripted device that must be installed first. Other tests call Dash directly and
 * step time to measure distance. Physics dashes are judged by the rigidbody's velocity, capsule
 * movement by the position reached.
 */
using Vantaworks.Tests.core;

namespace Vantaworks.Tests.motion;

public class SwipeDashAndSlideFollowTests
{
    private static Behaviour_SwipeDash Dasher(Behaviour_SwipeDash.MovementType type, float amount, out GameObject go)
    {
        go = Designer.Spawn("Runner", t =>
        {
            // The capsule mover works through a CharacterController, the velocity type through a
            // Rigidbody. The body is added before the dash component, and gravity is off so the
            // runner does not fall.
            if (type == Behaviour_SwipeDash.MovementType.CapsuleMover) t.AddComponent<CharacterController>();
            else
            {
                t.AddComponent<CapsuleCollider>();
                t.AddComponent<Rigidbody>().useGravity = false;
            }
            t.AddComponent<Behaviour_SwipeDash>().With("_movementType", type).With("_dashAmount", amount);
        });
        return go.GetComponent<Behaviour_SwipeDash>()!;
    }

    /// <summary>Touches down, moves by <paramref name="move"/> in the last frame down, then lifts.</summary>
    private static void Flick(TestHost host, ScriptedInputDevice device, Vector2 move)
    {
        var from = new Vector2(200f, 300f);
        device.Touch(1, from);
        host.Frame();
        device.Touch(1, from + move);
        host.Frame();
        device.Lift(1);
        host.Frame();
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(0.09f, false)]
    [InlineData(0.125f, true)]
    [InlineData(-30f, true)]
    public void OnlyAFlickBeyondTheThresholdDashesAndItsSideIsTheFlicks(float move, bool dashes)
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var device = new ScriptedInputDevice();
        Input.Install(device);
        Dasher(Behaviour_SwipeDash.MovementType.PhysicsVelocity, 4f, out var go);
        var rb = go.GetComponent<Rigidbody>()!;
        Flick(host, device, new Vector2(move, 0f));
        host.Frame(3);
        // The flick decides only whether to dash and to which side: -30 pixels give -4 and 0.125
        // gives +4. The threshold lies somewhere between 0.09 and 0.125.
        Assert.Equal(dashes ? MathF.Sign(move) * 4f : 0f, rb.velocity.X, 3);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void ACapsuleDashCoversItsAmountWhateverTheFrameRate(int fps)
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var dash = Dasher(Behaviour_SwipeDash.MovementType.CapsuleMover, 3f, out var go);
        go.transform.rotation = Quaternion.Euler(0f, 90f, 0f);
        host.Frame();
        // Half strength of an amount of 3 is 1.5 units along the runner's own right axis, which
        // the 90 degree turn keeps apart from world x.
        dash.Dash(0.5f);
        // The engine is stepped directly to choose the frame length. Half the rate in frames is
        // half a second at each rate: 15, 15 × 2 or 72 frames, by which time the dash must be
        // over.
        for (var i = 0; i < fps / 2; i++) Engine.Frame(1f / fps);
        Assert.False(dash.isDashing);
        // Facing +x, the right axis is −z.
        Assert.Equal(-1.5f, go.transform.position.Z, 3);
        Assert.Equal(0f, go.transform.position.X, 3);
    }

    [Fact]
    public void ASecondDashWithinTheFirstsTimeStartsFromZeroAndKeepsWhatTheFirstCovered()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var dash = Dasher(Behaviour_SwipeDash.MovementType.CapsuleMover, 2f, out var go);
        host.Frame();
        dash.Dash(1f);
        host.Advance(0.1f);
        var covered = go.transform.position.X;
        // Confirms that the first dash is under way but unfinished; otherwise the second would not
        // interrupt anything.
        Assert.InRange(covered, 0.1f, 1.99f);
        dash.Dash(-1f);
        host.Advance(0.5f);
        // If the first dash covered 0.8, the runner ends at -1.2. Carrying over the unfinished 1.2
        // of the first dash would bring it back to 0 instead.
        Assert.Equal(covered - 2f, go.transform.position.X, 3);
    }

    [Fact]
    public void AVerticalFlickRestartsTheDashWithoutSidewaysMotion()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var device = new ScriptedInputDevice();
        Input.Install(device);
        var dash = Dasher(Behaviour_SwipeDash.MovementType.CapsuleMover, 2f, out var go);
        host.Frame();
        dash.Dash(1f);
        // The flick has length but no sideways part, so it replaces the running dash with one of
        // zero distance. The runner stays where the lift left it, short of the 2 units the first
        // dash would have covered.
        Flick(host, device, new Vector2(0f, 40f));
        Assert.True(dash.isDashing);
        var at = go.transform.position.X;
        host.Advance(0.5f);
        Assert.False(dash.isDashing);
        Assert.Equal(at, go.transform.position.X, 4);
        Assert.True(at < 2f);
    }

    [Fact]
    public void TheCapsuleSlideCoastsToAStopWhenTheFingerLifts()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var device = new ScriptedInputDevice();
        Input.Install(device);
        var go = Designer.Spawn("Runner", t =>
        {
            t.AddComponent<CharacterController>();
            t.AddComponent<Behaviour_SlideFollow>().With("_movementType", Behaviour_SlideFollow.MovementType.CapsuleMover).With("_slideSensibility", 0.1f);
        });
        var slide = go.GetComponent<Behaviour_SlideFollow>()!;
        var p = new Vector2(100f, 300f);
        device.Touch(1, p);
        for (var i = 0; i < 20; i++)
        {
            // 40 pixels a frame times the sensibility of 0.1 gives the target velocity of 4.
            // Twenty frames let the smoothed current velocity come close to it.
            p.X += 40f;
            device.Touch(1, p);
            host.Frame();
        }
        Assert.Equal(4f, slide.targetVelocity.X, 3);
        Assert.True(slide.currentVelocity.X > 3f);
        device.Lift(1);
        // The target drops to zero after the lift while the current velocity still has to decay,
        // which is the glide measured next.
        host.Frame(2);
        Assert.Equal(Vector3.Zero, slide.targetVelocity);
        var speeds = new List<float>();
        var x = go.transform.position.X;
        for (var i = 0; i < 5; i++)
        {
            host.Frame();
            // Speed is taken as the distance moved per frame, so it reflects real movement and not
            // just the component's own figure.
            speeds.Add(go.transform.position.X - x);
            x = go.transform.position.X;
        }
        // Still gliding after the lift, slower each frame, then at rest.
        Assert.True(speeds[0] > 0f);
        // Equal neighbours are allowed because the runner may already be at rest in the last
        // frames.
        for (var i = 1; i < speeds.Count; i++) Assert.True(speeds[i] <= speeds[i - 1]);
        Assert.Equal(0f, speeds[^1], 5);
    }
}

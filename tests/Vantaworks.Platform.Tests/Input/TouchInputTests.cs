/*
 * Plays touches and mouse input on a ScriptedInputDevice and checks the fingers, events and
 * joystick values that result. A change on the device takes effect with the next host.Frame, so
 * the tests alternate the two. A Finger object stays the same while it is tracked, which lets a
 * test hold on to it and watch its flags change. After a lift it stays in TouchInput.fingers for
 * one frame with wentUp set, and the next frame drops it.
 */
namespace Vantaworks.Platform.Tests.InputLayer;

public class TouchInputTests
{
    private static ScriptedInputDevice Install()
    {
        var device = new ScriptedInputDevice();
        Input.Install(device);
        return device;
    }

    /// <summary>
    /// The cases close in on the border: 49 is still a tap and 50 already a swipe.
    /// </summary>
    [Theory]
    [InlineData(10f, true)]
    [InlineData(49f, true)]
    [InlineData(50f, false)]
    [InlineData(120f, false)]
    public void AShortTouchIsATapUnlessItTravelsTheSwipeThreshold(float distance, bool isTap)
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var device = Install();
        var events = new List<string>();
        TouchInput.onFingerTap += f => events.Add("tap");
        TouchInput.onFingerSwipe += f => events.Add("swipe");
        TouchInput.onFingerDown += f => events.Add("down");
        TouchInput.onFingerUp += f => events.Add("up");

        device.Touch(3, new Vector2(100f, 100f));
        host.Frame();
        var finger = Assert.Single(TouchInput.fingers);
        Assert.True(finger.wentDown);
        Assert.False(finger.wentUp);
        // The index is the number the device gave the touch, not a position in the list.
        Assert.Equal(3, finger.index);

        device.Touch(3, new Vector2(100f + distance, 100f));
        host.Frame();
        Assert.False(finger.wentDown);
        Assert.Equal(distance, finger.screenDelta.X, 3);
        Assert.Equal(distance * TouchInput.scalingFactor, finger.scaledDelta.X, 3);

        device.Lift(3);
        host.Frame();
        Assert.Same(finger, Assert.Single(TouchInput.fingers));
        Assert.True(finger.wentUp);
        Assert.True(finger.expired);
        Assert.Equal(isTap, finger.tap);
        Assert.Equal(!isTap, finger.swipe);
        // The tap or swipe is raised before the up event, both in the frame of the lift.
        Assert.Equal(new[] { "down", isTap ? "tap" : "swipe", "up" }, events);

        host.Frame();
        Assert.Empty(TouchInput.fingers);
    }

    [Fact]
    public void ALongHoldIsNeitherTapNorSwipeAndTapsCount()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var device = Install();
        device.Touch(0, new Vector2(50f, 50f));
        host.Advance(0.5f);
        var held = TouchInput.fingers[0];
        Assert.True(held.old);
        // The touch is first seen in a frame of this half second, so its age may fall a little
        // short of 0.5.
        Assert.True(held.age >= 0.45f);
        Assert.NotEmpty(held.history);
        device.Lift(0);
        host.Frame();
        Assert.False(held.tap);
        Assert.False(held.swipe);

        // Two quick taps at the same spot make a tap count of 2.
        host.Frame();
        Finger? last = null;
        for (var i = 0; i < 2; i++)
        {
            device.Touch(0, new Vector2(200f, 200f));
            host.Frame();
            // Fetched while the finger is down; the same object then receives tap and tapCount in
            // the frame of the lift.
            last = TouchInput.fingers[0];
            device.Lift(0);
            host.Frame();
        }
        Assert.True(last!.tap);
        Assert.Equal(2, last.tapCount);
    }

    [Fact]
    public void TheMouseIsFingerZeroAndAReplacedListIsRestoredByTheNextRefresh()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var device = Install();
        device.MoveMouse(new Vector2(10f, 20f));
        device.SetMouseButton(0, true);
        host.Frame();
        var mouse = Assert.Single(TouchInput.fingers);
        Assert.Equal(0, mouse.index);
        Assert.Equal(new Vector2(10f, 20f), mouse.screenPosition);
        Assert.True(Input.GetMouseButtonDown(0));
        // The mouse makes a finger but does not count as a touch.
        Assert.Equal(0, Input.touchCount);

        var ghost = mouse.Clone();
        ghost.isGhost = true;
        ghost.screenPosition = new Vector2(300f, 300f);
        TouchInput.fingers.Clear();
        TouchInput.fingers.Add(ghost);
        // Clone shares the history list, so a change made through one finger shows in the other.
        Assert.Same(ghost.history, mouse.history);

        host.Frame();
        Assert.Same(mouse, Assert.Single(TouchInput.fingers));
        Assert.False(Input.GetMouseButtonDown(0));
        Assert.True(Input.GetMouseButton(0));
    }

    [Fact]
    public void AFailingListenerIsReportedAndTheFrameGoesOn()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var device = Install();
        TouchInput.onFingerDown += _ => throw new InvalidOperationException("boom");
        device.Touch(1, Vector2.One);
        host.Frame(2);
        // The down event is raised in the first of the two frames only, hence one error.
        Assert.Single(host.log.errors);
        Assert.Equal(2, Time.frameCount);
    }

    [Fact]
    public void TheJoystickAppearsWhereTheFingerGoesDown()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        Screen.SetSize(540, 960);
        var device = Install();
        var stick = new GameObject("Joystick").AddComponent<Joystick>();
        // Moves are given in radii, so the expected values hold whatever the radius comes to in
        // pixels.
        var r = stick.radiusPixels;
        TouchInput.uiHitTest = p => p.Y > 900f;

        // A touch that starts over the interface never grabs the stick.
        device.Touch(2, new Vector2(100f, 950f));
        host.Frame();
        device.Touch(2, new Vector2(100f + r, 950f));
        host.Frame();
        Assert.False(stick.isPressed);
        device.Lift(2);
        // One frame reports the lift and the second drops the finger, so the next touch starts
        // with an empty list.
        host.Frame(2);

        device.Touch(1, new Vector2(200f, 300f));
        host.Frame();
        Assert.True(stick.isPressed);
        Assert.Equal(new Vector2(200f, 300f), stick.center);
        Assert.Equal(0f, stick.Horizontal);

        device.Touch(1, new Vector2(200f + r * 0.3f, 300f + r * 0.4f));
        host.Frame();
        // The offset is divided by the radius: (0.3, 0.4) has length 0.5, lies within the circle
        // and comes through unchanged.
        Assert.Equal(0.3f, stick.Horizontal, 3);
        Assert.Equal(0.4f, stick.Vertical, 3);

        device.Touch(1, new Vector2(200f - r * 3f, 300f));
        host.Frame();
        // Three radii to the left are limited to -1.
        Assert.Equal(-1f, stick.Horizontal, 3);

        device.Lift(1);
        host.Frame();
        Assert.False(stick.isPressed);
        Assert.Equal(Vector2.Zero, stick.Direction);

        stick.overrideInput = new Vector2(2f, 0f);
        host.Frame();
        // The override works without a finger and is limited too, from 2 to 1.
        Assert.Equal(1f, stick.Horizontal, 4);
        stick.overrideInput = null;
        // Clearing it takes effect at once, with no frame in between.
        Assert.Equal(0f, stick.Horizontal);
    }
}

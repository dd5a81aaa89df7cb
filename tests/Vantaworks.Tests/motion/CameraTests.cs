/*
 * Exercises the code that moves or changes cameras: widening the view until children fit, panning
 * by finger, and shaking a virtual camera. Tests that run a scene open a TestHost, load an empty
 * scene, build the objects by hand and then step frames or time before reading the camera. The pan
 * tests go around the frame loop: one calls the static step function directly, the other assigns
 * the finger list and calls Update itself. TouchInput.fingers and Time.timeScale are static, so
 * the order of assignments and updates within a test matters.
 */
using Vantaworks.Tests.core;

namespace Vantaworks.Tests.motion;

public class CameraTests
{
    /// <summary>
    /// Carries the main camera tag and stays at the default position, so points in the tests are
    /// measured from the origin looking along +z.
    /// </summary>
    private static Camera MainCamera(float fov = 60f)
    {
        var cam = new GameObject("Main Camera") { tag = Camera.mainCameraTag }.AddComponent<Camera>();
        cam.fieldOfView = fov;
        return cam;
    }

    // A child whose viewport x is `viewportX` at the camera's current field of view, 10 in front.
    private static Transform ChildAt(Camera cam, Transform parent, float viewportX)
    {
        // The world position is set after parenting, so the parent's own transform does not shift
        // the child. It is worked out from the field of view at the time of the call; widening the
        // view later moves the child's viewport x towards 0.5.
        var child = new GameObject("Child").transform;
        child.SetParent(parent, false);
        child.position = cam.ViewportToWorldPoint(new Vector3(viewportX, 0.5f, 10f));
        return child;
    }

    [Fact]
    public void AnObjectPastTheRightEdgeWidensTheViewADegreeAFrameUntilItFits()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var cam = MainCamera();
        var fit = new GameObject("Arena");
        // At 60 degrees, x = 1.2 lies 0.7 from the centre where 0.5 is the edge. The half-angle
        // tangent must grow from 0.577 to 0.808, a view of about 78 degrees, so the 60 frames run
        // below are ample for one-degree steps.
        ChildAt(cam, fit.transform, 1.2f);
        fit.AddComponent<Behaviour_FitChildsIntoCamera>();
        host.Frame();
        // The first frame's result is only required to exceed 60; the exact one-degree rate is
        // measured from there on.
        var first = cam.fieldOfView;
        Assert.True(first > 60f);
        host.Frame();
        Assert.Equal(first + 1f, cam.fieldOfView);
        host.Frame();
        Assert.Equal(first + 2f, cam.fieldOfView);
        host.Frame(60);
        var fitted = cam.fieldOfView;
        Assert.InRange(cam.WorldToViewportPoint(fit.transform.GetChild(0).position).X, 0f, 1f);
        // A further second of frames shows that the widening has stopped, not merely slowed.
        host.Advance(1f);
        Assert.Equal(fitted, cam.fieldOfView);
    }

    [Fact]
    public void AnObjectPastTheLeftEdgeIsOutsideTooAndTheViewStopsAt120WithOneWarning()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var cam = MainCamera();
        var fit = new GameObject("Arena");
        var child = ChildAt(cam, fit.transform, -0.5f);
        fit.AddComponent<Behaviour_FitChildsIntoCamera>();
        host.Frame();
        Assert.True(cam.fieldOfView > 60f);
        // One unit ahead and 1000 to the side would need a view of almost 180 degrees, so the
        // limit is what ends the widening. From just above 60, 120 frames at a degree each are
        // enough to reach it.
        child.position = new Vector3(-1000f, 0f, 1f); // never fits
        host.Frame(120);
        Assert.Equal(120f, cam.fieldOfView);
        host.Advance(1f);
        Assert.Equal(120f, cam.fieldOfView);
        // Counted after another second at the limit, so a warning repeated on every frame would
        // fail here.
        Assert.Single(host.log.warnings);
    }

    /// <summary>
    /// The step is the movement with its sign turned. From 9.99 a movement of -0.02 would land on
    /// 10.01, so the result is 0 rather than the 0.01 that is left; a movement of 0.5 lands on 9.49
    /// and is kept whole.
    /// </summary>
    [Theory]
    [InlineData(9.99f, -0.02f, 0f)]   // a step up to 10 or beyond is dropped
    [InlineData(9.99f, 0.5f, -0.5f)]  // a step back down is taken
    [InlineData(-9.99f, 0.02f, 0f)]   // and the same at the lower limit
    [InlineData(0f, 1f, -1f)]
    public void APanStepThatWouldReachALimitIsDroppedWhole(float current, float movement, float step) =>
        Assert.Equal(step, Behaviour_PanCameraMove.Step(current, movement, 0f, 10f, 10f), 5);

    [Fact]
    public void ATapNeverPansADragPansForTheRestOfTheTouch()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var cam = MainCamera();
        var pan = new GameObject("Pan").AddComponent<Behaviour_PanCameraMove>();
        host.Frame();
        // The finger has moved 10 pixels since the last frame and 10 since it went down. The
        // second update below has the same 10 pixels of frame movement but lies 100 from the
        // start, and only that one pans.
        var finger = new Finger { isDown = true, wasDown = true, startScreenPosition = new Vector2(100f, 100f), lastScreenPosition = new Vector2(100f, 100f), screenPosition = new Vector2(110f, 100f) };
        TouchInput.fingers = [finger];
        // Update is called directly so that it reads the finger list assigned here instead of one
        // produced by a frame.
        pan.Update();
        Assert.Equal(Vector3.Zero, cam.transform.position);
        finger.screenPosition = new Vector2(200f, 100f);
        finger.lastScreenPosition = new Vector2(190f, 100f);
        pan.Update();
        // The finger moves right and the camera moves left, the same turned sign as in the step
        // function.
        Assert.True(cam.transform.position.X < 0f);
        var x = cam.transform.position.X;
        finger.lastScreenPosition = new Vector2(199f, 100f); // slowing down below the threshold keeps panning
        pan.Update();
        Assert.True(cam.transform.position.X < x);
        // An empty finger list ends the touch, which clears the swipe state for the next one.
        TouchInput.fingers = [];
        pan.Update();
        Assert.False(pan.hasSwiped);
    }

    [Fact]
    public void AShakeSetsTheGainAndCalmsItAGameSecondLaterButNotWhilePaused()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var rig = new GameObject("Rig");
        var vcam = rig.AddComponent<VirtualCamera>();
        var noise = rig.AddComponent<CameraNoise>();
        noise.amplitudeGain = 0f;
        Extension_VirtualCamera.Shake(vcam, 1f, 2f);
        Assert.Equal(2f, noise.amplitudeGain);
        // With the time scale at 0, two seconds of frames use up none of the one-second shake. The
        // 0.9 and 0.2 seconds afterwards add up to 1.1, so the reset falls between the two checks.
        Time.timeScale = 0f;
        host.Advance(2f);
        Assert.Equal(2f, noise.amplitudeGain);
        Time.timeScale = 1f;
        host.Advance(0.9f);
        Assert.Equal(2f, noise.amplitudeGain);
        host.Advance(0.2f);
        Assert.Equal(0f, noise.amplitudeGain);

        // The camera gone before the reset: nothing throws, nothing is logged.
        Extension_VirtualCamera.Shake(vcam, 0.5f, 1f);
        EngineObject.Destroy(rig);
        host.Advance(1f);
        Assert.Empty(host.log.errors);

        // A virtual camera without a noise component has nothing to shake and logs an error. The
        // log was checked to be empty just before, so the single entry comes from this call.
        Extension_VirtualCamera.Shake(new GameObject("Bare").AddComponent<VirtualCamera>(), 1f, 1f);
        Assert.Single(host.log.errors);
    }
}

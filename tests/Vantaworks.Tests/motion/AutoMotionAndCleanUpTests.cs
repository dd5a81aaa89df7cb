/*
 * Tests small scene components that act on their own: spinning, removal by distance or time,
 * detaching, frame rate and facing the camera. Each test creates its own host, spawns an object
 * whose component is set up in the spawn callback, and then steps frames or advances time. The
 * timing tests stop just before and just after a limit, so the amounts advanced are chosen around
 * the component's delay.
 */
using Vantaworks.Tests.core;

namespace Vantaworks.Tests.motion;

public class AutoMotionAndCleanUpTests
{
    /// <summary>
    /// Several seeds, because one random start could happen to leave the other axes almost
    /// unturned.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void ARandomStartAboutYTurnsOnlyY(int seed)
    {
        using var host = new TestHost(seed);
        host.LoadEmptyScene();
        var spinner = Designer.Spawn("Box", t =>
        {
            var r = t.AddComponent<Behaviour_AutoRotate>();
            r.speedAndDirections = new Vector3(0f, 90f, 0f);
            r.randomizeStart = true;
        });
        var up = spinner.transform.up;
        // A turn about Y leaves the up vector where it is, so any tilt shows that the random start
        // touched X or Z.
        Assert.True(Vector3.Distance(Vector3.UnitY, up) < 1e-4f, $"up turned to {up}");
        host.Frame(30);
        Assert.True(Vector3.Distance(Vector3.UnitY, spinner.transform.up) < 1e-4f);
    }

    [Fact]
    public void RandomStartsDifferAcrossSpinners()
    {
        using var host = new TestHost(5);
        host.LoadEmptyScene();
        var angles = new HashSet<int>();
        for (var i = 0; i < 6; i++)
        {
            var go = Designer.Spawn("Star", t =>
            {
                var r = t.AddComponent<Behaviour_AutoRotate>();
                r.speedAndDirections = new Vector3(0f, 0f, 45f);
                r.randomizeStart = true;
            });
            // Angles are rounded to whole degrees so that float noise does not pass for a
            // difference.
            angles.Add((int)MathF.Round(go.transform.eulerAngles.Z));
        }
        // Asks only for two distinct values, as a few of the six may fall on the same degree by
        // chance.
        Assert.True(angles.Count > 1);
    }

    public static TheoryData<Vector3, float, int?> DistanceCases => new()
    {
        // target, speed along z per frame, frame at whose end it goes (none: never)
        { new Vector3(0f, 0f, 50f), 1f, 51 },
        { new Vector3(0f, 0f, 50f), -1f, null },
        { new Vector3(0f, 0f, 0f), 1f, null },
    };

    [Theory]
    [MemberData(nameof(DistanceCases))]
    public void TheDistanceWatchFiresOnlyGoingUpAWatchedAxis(Vector3 target, float step, int? goneAfter)
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var shot = Designer.Spawn("Shot", t => t.AddComponent<Behaviour_DestroyAfterDistance>().targetPosition = target);
        var frames = 0;
        // The cap ends the cases in which the object is never destroyed.
        while (shot.IsAlive() && frames < 120)
        {
            host.Frame();
            frames++;
            // Moves after the frame, and only while the object lives, so the first frame still
            // sees z = 0.
            if (shot.IsAlive()) shot.transform.position += new Vector3(0f, 0f, step);
        }
        if (goneAfter is null) Assert.True(shot.IsAlive());
        else
        {
            Assert.False(shot.IsAlive());
            // Frame k ends with z = k − 1: frame 51 is the first whose end sees z = 50.
            Assert.Equal(goneAfter.Value, frames);
        }
    }

    [Fact]
    public void APoolCopyIsWatchedAgainAfterItIsSwitchedBackOn()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var shot = Designer.Spawn("Shot", t => t.AddComponent<Behaviour_DestroyAfterDistance>().targetPosition = new Vector3(0f, 0f, 10f));
        host.Frame();
        shot.SetActive(false);
        host.Frame();
        shot.SetActive(true);
        // Already past the target of 10 when the frame runs, so the watch has to be active again
        // after the re-enable to remove it.
        shot.transform.position = new Vector3(0f, 0f, 12f);
        host.Frame();
        Assert.False(shot.IsAlive());
    }

    [Fact]
    public void APoolCopyGoesInactiveItsTimeAfterEachEnableAlsoWhenReusedEarly()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var copy = Designer.Spawn("Copy", t =>
        {
            var d = t.AddComponent<Behaviour_DestroyAfterTime>();
            d.timeToDestroy = 1f;
            d.justDisable = true;
        });
        // Slightly more than the delay of 1 second, to leave room for the frame in which it runs
        // out.
        host.Advance(1.05f);
        Assert.False(copy.activeSelf);
        Assert.True(copy.IsAlive());

        copy.SetActive(true);
        host.Advance(0.5f);
        // Back in the pool early, reused at once: its time counts from the new enable.
        copy.SetActive(false);
        copy.SetActive(true);
        host.Advance(0.9f);
        // 1.4 seconds have passed since the first re-enable but only 0.9 since the second, so a
        // timer left over from the earlier use would already have switched the copy off.
        Assert.True(copy.activeSelf);
        host.Advance(0.15f);
        Assert.False(copy.activeSelf);
    }

    [Fact]
    public void WithoutJustDisableTheObjectIsDestroyedAndPausedTimeHoldsIt()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var spark = Designer.Spawn("Spark", t => t.AddComponent<Behaviour_DestroyAfterTime>().timeToDestroy = 0.5f);
        // One second passes on the host while game time stands still, so none of the 0.5 second
        // delay is used up.
        Time.timeScale = 0f;
        host.Advance(1f);
        Assert.True(spark.IsAlive());
        Time.timeScale = 1f;
        host.Advance(0.55f);
        Assert.False(spark.IsAlive());
    }

    [Fact]
    public void ASparkStaysBehindWhereItWasAndAReusedOneWaitsItsWholeDelay()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var parent = new GameObject("Shot");
        parent.transform.position = new Vector3(1f, 2f, 3f);
        parent.transform.localScale = new Vector3(2f, 2f, 2f);
        var spark = Designer.Spawn("Spark", t => t.AddComponent<Behaviour_DetachFromParent>().With("_delay", 0.5f));
        spark.transform.SetParent(parent.transform, false);
        spark.transform.localPosition = new Vector3(0f, 1f, 0f);
        host.Advance(0.3f);
        spark.SetActive(false);
        spark.SetActive(true);
        host.Advance(0.3f);
        // 0.6 seconds since the spawn but 0.3 since the re-enable: still attached, because the
        // delay of 0.5 starts afresh. The next 0.25 brings it to 0.55.
        Assert.Same(parent.transform, spark.transform.parent);
        host.Advance(0.25f);
        Assert.Null(spark.transform.parent);
        // The parent's scale of 2 doubles the local offset, so the height is 2 + 1 × 2 = 4.
        // Detaching must keep this world position and the doubled scale.
        Assert.True(Vector3.Distance(new Vector3(1f, 4f, 3f), spark.transform.position) < 1e-4f);
        Assert.True(Vector3.Distance(new Vector3(2f, 2f, 2f), spark.transform.lossyScale) < 1e-4f);
        // Moving the old parent shows that the spark no longer follows it.
        parent.transform.position += new Vector3(5f, 0f, 0f);
        Assert.True(Vector3.Distance(new Vector3(1f, 4f, 3f), spark.transform.position) < 1e-4f);
    }

    /// <summary>
    /// In automatic mode the display's rate is used, otherwise the set one. A rate of zero or less
    /// falls back to 60, even on the 144 Hz display, since a target that is not positive would not
    /// pace the frames.
    /// </summary>
    [Theory]
    [InlineData(true, 120, 0, 120)]
    [InlineData(true, 0, 0, 60)]
    [InlineData(false, 144, 90, 90)]
    [InlineData(false, 144, 0, 60)]
    [InlineData(false, 144, -5, 60)]
    public void TheFrameRateTargetIsTheDisplaysOrTheSetOneAndNeverUnpaced(bool auto, int refresh, int maxFps, int expected)
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        Screen.refreshRate = refresh;
        // Starts from 1 so that the 0 checked below can only come from the component.
        QualitySettings.vSyncCount = 1;
        Designer.Spawn("FPS", t => t.AddComponent<Behaviour_FPSUnlock>().With("_auto", auto).With("_maxFps", maxFps));
        host.Frame();
        Assert.Equal(expected, Application.targetFrameRate);
        Assert.Equal(0, QualitySettings.vSyncCount);
        Assert.Empty(host.log.errors);
    }

    [Fact]
    public void ABillboardLiesParallelToTheViewAndEyesPointAtTheCamera()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        // The tag is what marks this camera as the main one.
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>();
        cam.transform.position = new Vector3(0f, 5f, -10f);
        cam.transform.rotation = Quaternion.Euler(20f, 10f, 0f);
        var tag = Designer.Spawn("Name Tag", t => t.AddComponent<Behaviour_Billboard>());
        tag.transform.position = new Vector3(3f, 1f, 2f);
        var eye = Designer.Spawn("Eye", t => t.AddComponent<View_IO_CameraLookAt>());
        eye.transform.position = new Vector3(-2f, 1f, 4f);
        host.Frame();
        // The tag copies the camera's directions whatever its own position, so it stays flat to
        // the screen. The eye instead turns along the line from itself to the camera, which
        // depends on where both stand.
        Assert.True(Vector3.Distance(cam.transform.forward, tag.transform.forward) < 1e-4f);
        Assert.True(Vector3.Distance(cam.transform.up, tag.transform.up) < 1e-4f);
        var towards = Vector3.Normalize(cam.transform.position - eye.transform.position);
        Assert.True(Vector3.Distance(towards, eye.transform.forward) < 1e-4f);
    }
}

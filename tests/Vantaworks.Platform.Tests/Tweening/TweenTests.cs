/*
 * Runs tweens against a simulated engine and checks their values, lifetimes and callbacks. Each
 * test makes a TestHost, loads an empty scene, starts tweens through Tweens or the extension
 * methods, then steps time and looks at the result. Frame counts frames and Advance takes seconds;
 * a frame is a sixtieth of a second, so a 0.5 s tween ends on frame 30. Tweens,
 * TweenSystem.instance, Time and Engine are static, so a test that changes them acts on state
 * beyond its own locals.
 */
namespace Vantaworks.Platform.Tests.Tweening;

public class TweenTests
{
    private sealed class Swatch : IColorTweenTarget
    {
        public Color color { get; set; }
    }

    [Fact]
    public void PositionTweenLandsExactlyOnItsTargetAtTheEndAndCompletesOnce()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var t = new GameObject("mover").transform;
        var to = new Vector3(0.1f, 2.7f, -3.3f);
        var completed = 0;
        var tween = t.TweenPosition(to, 0.5f).OnComplete(() => completed++);

        // Frame 29 of 30 is the last one before the end, which pins completion to the exact frame
        // rather than somewhere near it.
        host.Frame(29);
        Assert.NotEqual(to, t.position);
        Assert.Equal(0, completed);
        Assert.True(tween.isPlaying);

        host.Frame();
        // Compared without tolerance: components such as 0.1 and -3.3 would show rounding if the
        // last step interpolated instead of giving the target itself.
        Assert.Equal(to, t.position);
        Assert.Equal(1, completed);
        Assert.False(tween.isActive);

        // Half a second more shows that an ended tween neither completes again nor stays in the
        // active count.
        host.Frame(30);
        Assert.Equal(1, completed);
        Assert.Equal(0, Tweens.activeCount);
    }

    [Fact]
    public void DefaultEaseIsOutQuad()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var value = 0f;
        var tween = Tweens.Number(0f, 10f, 1f, v => value = v);
        Assert.Equal(Ease.OutQuad, tween.ease);

        host.Frame(30);
        // Half of the one second duration gives 1 - 0.5 * 0.5 = 0.75 of the way from 0 to 10, so
        // 7.5; a linear ease would give 5.
        Assert.Equal(7.5f, value, 3);
    }

    [Fact]
    public void NumberTweenHandsTheValueOverEveryFrameEndingOnTheTarget()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var values = new List<float>();
        Tweens.Number(1f, 0.3f, 0.25f, values.Add);

        host.Frame(20);
        // 0.25 s is 15 frames, so the five extra frames must not call the setter. The target lies
        // below the start, hence each value must be smaller than the one before.
        Assert.Equal(15, values.Count);
        for (var i = 1; i < values.Count; i++) Assert.True(values[i] < values[i - 1]);
        Assert.Equal(0.3f, values[^1]);
    }

    /// <summary>
    /// Both rows share one path: with completion the scale jumps to 2 and the callback runs once,
    /// without it the scale stays where frame 10 left it and the callback never runs.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void KillWithCompletionJumpsToTheEndAndWithoutItLeavesThingsWhereTheyAre(bool complete)
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var t = new GameObject("s").transform;
        var completed = 0;
        var tween = t.TweenScale(2f, 1f).OnComplete(() => completed++);
        host.Frame(10);
        var midway = t.localScale;

        tween.Kill(complete);
        Assert.False(tween.isActive);
        Assert.Equal(complete ? new Vector3(2f) : midway, t.localScale);
        Assert.Equal(complete ? 1 : 0, completed);

        // A dead handle is inert.
        tween.Kill(true);
        host.Frame(60);
        Assert.Equal(complete ? new Vector3(2f) : midway, t.localScale);
        Assert.Equal(complete ? 1 : 0, completed);
    }

    /// <summary>
    /// Neither tween has been stepped when KillAll runs, so completing must do the work that
    /// normally waits for the delay: run the call and hand over the end value 4.
    /// </summary>
    [Fact]
    public void KillWithCompletionBeforeTheDelayEndsStillReadsTheStartAndRunsADelayedCall()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var ran = 0;
        var call = Tweens.DelayedCall(5f, () => ran++);
        var n = 0f;
        var number = Tweens.Number(0f, 4f, 1f, v => n = v).SetDelay(3f);

        Tweens.KillAll(complete: true);
        Assert.Equal(1, ran);
        Assert.Equal(4f, n);
        Assert.False(call.isActive || number.isActive);
    }

    [Fact]
    public void ScaledDelayedCallWaitsWhileTimeIsStoppedAndARealTimeOneDoesNot()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var scaled = 0;
        var real = 0;
        Tweens.DelayedCall(0.5f, () => scaled++);
        Tweens.DelayedCall(0.5f, () => real++, ignoreTimeScale: true);
        // Even with no delay the call never runs inside the call that makes it.
        var instant = 0;
        Tweens.DelayedCall(0f, () => instant++);
        Assert.Equal(0, instant);

        Time.timeScale = 0f;
        host.Advance(2f);
        // Game time stands still, so only the real time call gets through its 0.5 s. The instant
        // call follows game time too, but with no delay left to wait for it runs at the first
        // update even at time scale 0.
        Assert.Equal((0, 1, 1), (scaled, real, instant));

        // The scaled call kept its whole delay while time was stopped, so it needs the full 0.5 s
        // from here; the other two must not run a second time.
        Time.timeScale = 1f;
        host.Advance(0.5f);
        Assert.Equal((1, 1, 1), (scaled, real, instant));
    }

    [Fact]
    public void RealTimeTweenRunsWhileGameTimeIsStopped()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var held = 0f;
        var running = 0f;
        Tweens.Number(0f, 1f, 0.5f, v => held = v);
        // SetUpdate(true) puts this tween on real time, while the one above keeps the default and
        // follows Time.timeScale.
        Tweens.Number(0f, 1f, 0.5f, v => running = v).SetUpdate(true);

        Time.timeScale = 0f;
        host.Advance(0.5f);
        Assert.Equal(0f, held);
        Assert.Equal(1f, running);
    }

    [Fact]
    public void TweenOnADestroyedObjectDiesQuietly()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var go = new GameObject("doomed");
        var completed = 0;
        var move = go.transform.TweenPosition(Vector3.One, 1f).OnComplete(() => completed++);
        // A number tween has no object of its own, so SetTarget ties its life to the GameObject;
        // the other two are tied through the transform they move.
        var tied = Tweens.Number(0f, 1f, 1f, _ => { }).SetTarget(go).OnComplete(() => completed++);
        var other = go.transform.TweenScale(3f, 1f).OnComplete(() => completed++);
        host.Frame(5);

        EngineObject.Destroy(go);
        host.Frame();
        // Asking for completion after the object is gone must not run the callback or write to the
        // dead transform, which is why completed stays 0 below.
        other.Kill(complete: true);
        host.Advance(2f);

        Assert.False(move.isActive || tied.isActive || other.isActive);
        Assert.Equal(0, completed);
        Assert.Empty(host.log.errors);
        Assert.Empty(host.log.warnings);
        Assert.Equal(0, Tweens.activeCount);

        // Tweening what is already gone starts nothing and says nothing.
        Assert.False(go.transform.TweenScale(1f, 1f).isActive);
        Assert.Empty(host.log.errors);
    }

    /// <summary>
    /// The two callbacks add 1 and 10, so the total tells who completed: 10 means only the good
    /// tween did, 11 would mean the failed one completed as well.
    /// </summary>
    [Fact]
    public void FailingCallbackIsLoggedAndKillsOnlyItsTween()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var completed = 0;
        var bad = Tweens.Number(0f, 1f, 0.5f, v =>
        {
            // Thrown partway through the run, once the eased value passes the middle. A single
            // logged error shows that the tween is not stepped again after the throw.
            if (v > 0.5f) throw new InvalidOperationException("boom");
        }).OnComplete(() => completed++);
        var good = Tweens.Number(0f, 1f, 0.5f, _ => { }).OnComplete(() => completed += 10);

        host.Advance(1f);
        Assert.False(bad.isActive);
        Assert.Equal(10, completed);
        Assert.Single(host.log.errors);
        Assert.Contains("boom", host.log.errors[0]);
        Assert.False(good.isActive);
    }

    /// <summary>
    /// Guards the update loop against running tweens added during its own pass; otherwise a zero
    /// delay call that makes another one could keep a single frame going forever.
    /// </summary>
    [Fact]
    public void TweensMadeByACallbackStartAtTheNextUpdate()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var order = new List<string>();
        Tweens.DelayedCall(0f, () =>
        {
            order.Add("outer");
            Tweens.DelayedCall(0f, () => order.Add("inner"));
        });

        host.Frame();
        Assert.Equal(["outer"], order);
        host.Frame();
        Assert.Equal(["outer", "inner"], order);
    }

    [Fact]
    public void StartValueIsReadWhenTheDelayEnds()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var t = new GameObject("late").transform;
        t.TweenPosition(new Vector3(10f, 0f, 0f), 0.5f).SetDelay(0.5f).SetEase(Ease.Linear);

        host.Advance(0.25f);
        Assert.Equal(Vector3.Zero, t.position);
        // Moved while the delay still has 0.25 s to run, so a start value read at creation would
        // be 0 and one read when the delay ends is 4.
        t.position = new Vector3(4f, 0f, 0f);

        host.Advance(0.5f);
        // 0.75 s have passed, 0.25 s of them after the delay, which is half of the 0.5 s duration:
        // 4 + (10 - 4) * 0.5 = 7. A start of 0 would give 5.
        Assert.Equal(7f, t.position.X, 3);
    }

    [Fact]
    public void RotationTurnsTheShortestWayAndLookAtFacesThePoint()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var spin = new GameObject("spin").transform;
        // 270° of yaw is reached by turning 90° the other way.
        spin.TweenRotation(new Vector3(0f, 270f, 0f), 1f).SetEase(Ease.Linear);
        var look = new GameObject("look").transform;
        look.position = new Vector3(1f, 0f, 1f);
        // The point lies 3 units along negative X at the same height and depth, so the expected
        // forward is (-1, 0, 0).
        look.TweenLookAt(new Vector3(-2f, 0f, 1f), 0.5f);

        host.Advance(0.5f);
        var f = spin.forward;
        // Halfway along the short way the yaw is -45°, so forward is (-0.707, 0, 0.707). The long
        // way would be at 135° and both signs would be reversed.
        Assert.Equal(-MathF.Sqrt(0.5f), f.X, 3);
        Assert.Equal(MathF.Sqrt(0.5f), f.Z, 3);
        Assert.Equal(-1f, look.forward.X, 4);
        Assert.Equal(0f, look.forward.Z, 4);

        host.Advance(0.5f);
        Assert.Equal(-1f, spin.forward.X, 4);
    }

    [Fact]
    public void AKeptLookAtTurnsToEachNewPointAsTheSameTweenAndAnotherTransformGetsItsOwn()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var look = new GameObject("look").transform;
        // Makes the tween ahead of its first use; made remembers that instance so the test can
        // tell reuse from replacement.
        Tween? kept = look.ReadyLookAt(0.2f);
        var made = kept;
        var ends = 0;

        look.TweenLookAt(new Vector3(5f, 0f, 0f), 0.2f, ref kept).OnComplete(() => ends++);
        host.Advance(0.3f);
        Assert.Equal(1f, look.forward.X, 4);
        // No callback is added on this second run. The one from the first run stays on the reused
        // tween, so ends reaches 2 proves it completed both times.
        look.TweenLookAt(new Vector3(0f, 0f, -5f), 0.2f, ref kept);
        host.Advance(0.3f);
        Assert.Equal(-1f, look.forward.Z, 4);
        Assert.Same(made, kept);
        Assert.Equal(2, ends);

        var other = new GameObject("other").transform;
        // A tween belongs to the transform it was made for, so passing another transform replaces
        // what kept refers to instead of turning the first one.
        other.TweenLookAt(new Vector3(-5f, 0f, 0f), 0.2f, ref kept);
        Assert.NotSame(made, kept);
        host.Advance(0.3f);
        Assert.Equal(-1f, other.forward.X, 4);
    }

    [Fact]
    public void ColourTweenReachesTheColourAndAlphaTweenTouchesOnlyAlpha()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var full = new Swatch { color = new Color(1f, 1f, 1f) };
        var alpha = new Swatch { color = new Color(0.2f, 0.4f, 0.6f) };
        var to = new Color(0.3f, 0.1f, 0.7f, 0.9f);
        full.TweenColor(to, 0.5f);
        alpha.TweenAlpha(0f, 0.5f);

        host.Frame(10);
        // Someone else recolours it meanwhile; the alpha tween must not undo that.
        alpha.color = new Color(1f, 0f, 0f, alpha.color.a);
        host.Advance(0.5f);

        Assert.Equal(to, full.color);
        Assert.Equal(new Color(1f, 0f, 0f, 0f), alpha.color);
    }

    [Fact]
    public void YoyoLoopsGoThereAndBackAndCompleteOnceAtTheEnd()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        // Starts outside the tween's range of 0 to 1, so no assertion can pass on a value that was
        // never handed over.
        var value = -1f;
        var completed = 0;
        Tweens.Number(0f, 1f, 0.5f, v => value = v).SetLoops(2, LoopType.Yoyo).SetEase(Ease.Linear).OnComplete(() => completed++);

        host.Advance(0.25f);
        Assert.Equal(0.5f, value, 3);
        host.Advance(0.5f);
        // At 0.75 s the second loop is halfway back, so the value is 0.5 again, now falling.
        // Completion waits for the whole second loop, and the value ends at the start, 0.
        Assert.Equal(0.5f, value, 3);
        Assert.Equal(0, completed);
        host.Advance(0.25f);
        Assert.Equal(0f, value);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void KillByTargetTakesTheObjectsTransformTweensAndSparesOthers()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var a = new GameObject("a");
        var b = new GameObject("b");
        var ta = a.transform.TweenPosition(Vector3.One, 1f);
        var tb = b.transform.TweenPosition(Vector3.One, 1f);
        // The tween was made on the transform, yet the lookup by GameObject finds it, and Kill
        // with the same object returns how many tweens it ended.
        Assert.True(Tweens.IsTweening(a));

        Assert.Equal(1, Tweens.Kill(a));
        Assert.False(ta.isActive);
        Assert.True(tb.isActive);
        Assert.False(Tweens.IsTweening(a));
        Assert.Equal(1, Tweens.activeCount);
    }

    /// <summary>
    /// Runs a given action once from inside the engine's own walk over its systems, which a test
    /// body cannot do by calling Tweens directly.
    /// </summary>
    private sealed class TweenMakingSystem : IFrameSystem
    {
        public Action? make;

        public int order => 0;

        public void OnFixedStep(float step)
        {
        }

        public void OnFrameUpdate()
        {
            make?.Invoke();
            // Cleared after the call so later frames do nothing; otherwise each frame would make
            // another tween.
            make = null;
        }

        public void OnFrameEnd()
        {
        }

        public void OnEngineReset()
        {
        }
    }

    [Fact]
    public void FirstTweenMadeWhileTheLoopWalksItsSystemsJoinsAtTheNextFrame()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var ran = 0;
        var maker = new TweenMakingSystem { make = () => Tweens.DelayedCall(0f, () => ran++) };
        // With the tween system taken out, making the first tween has to register it again, and
        // here that happens while the engine is walking its systems.
        Engine.RemoveSystem(TweenSystem.instance);
        Engine.AddSystem(maker);
        try
        {
            host.Frame();
            Assert.Equal(0, ran);
            host.Frame();
            Assert.Equal(1, ran);
            Assert.Same(TweenSystem.instance, Engine.GetSystem<TweenSystem>());
        }
        finally
        {
            Engine.RemoveSystem(maker);
            Engine.AddSystem(TweenSystem.instance);
        }
    }

    [Fact]
    public void EngineResetDropsEveryTweenAndTweeningWorksAfterwards()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var ran = 0;
        var old = Tweens.DelayedCall(0.1f, () => ran++);
        Tweens.defaultEase = Ease.Linear;

        Engine.Reset();
        Assert.False(old.isActive);
        Assert.Equal(0, Tweens.activeCount);
        Assert.Equal(Ease.OutQuad, Tweens.defaultEase);

        host.LoadEmptyScene();
        Tweens.DelayedCall(0.1f, () => ran += 10);
        host.Advance(0.5f);
        // The old call would have added 1 and the new one adds 10, so exactly 10 shows that only
        // the tween made after the reset ran.
        Assert.Equal(10, ran);
    }

    [Fact]
    public void BadInputIsReportedAndLosesNothing()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        Assert.False(Tweens.DelayedCall(1f, null!).isActive);
        Assert.False(Tweens.Number(0f, 1f, 1f, null!).isActive);
        // Even a null transform gives back a tween object that is not active, so callers can chain
        // or query the result without a null check.
        Assert.False(((Transform)null!).TweenPosition(Vector3.One, 1f).isActive);
        Assert.Equal(3, host.log.errors.Count);

        // A nonsense duration is taken as none: the tween ends at the next update.
        var value = 0f;
        Tweens.Number(0f, 1f, float.NaN, v => value = v);
        Assert.Single(host.log.warnings);
        host.Frame();
        Assert.Equal(1f, value);
    }

    [Fact]
    public void UpdatingRunningTweensAllocatesNothing()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var sink = 0f;
        for (var i = 0; i < 50; i++)
        {
            var t = new GameObject("t" + i).transform;
            t.TweenPosition(Vector3.One * i, 100f);
            // Endless loops and a 100 s duration keep every tween running through the measured
            // updates, so ending and removal stay out of the measurement.
            t.TweenRotation(new Vector3(0f, i, 0f), 100f).SetLoops(-1, LoopType.Yoyo);
            Tweens.Number(0f, i, 100f, v => sink += v).OnUpdate(static () => { });
        }
        IFrameSystem system = TweenSystem.instance;
        // One update before measuring takes the first step of each tween, such as reading start
        // values, out of the allocation count.
        system.OnFrameUpdate();

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++) system.OnFrameUpdate();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // 50 rounds of three tweens; the count proves that the measured updates had all 150 to
        // step.
        Assert.Equal(150, Tweens.activeCount);
    }

    [Fact]
    public void RestartPlaysAnEndedTweenAgainFromTheCurrentValueOnceAFrame()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var t = new GameObject("mover").transform;
        var completed = 0;
        var tween = t.TweenLocalPosition(new Vector3(0, 0, 1), 0.5f).SetEase(Ease.Linear).OnComplete(() => completed++);
        host.Frame(30);
        Assert.Equal(1, completed);

        // Restarted at once, before the ended tween is swept from the list: it must still be stepped once a frame.
        t.localPosition = new Vector3(0, 0, -1);
        tween.Restart();
        Assert.True(tween.isActive);
        host.Frame(15);
        // Linear from -1 to 1, so halfway is 0. Were the tween in the list twice and stepped twice
        // a frame, it would already be at 1 here.
        Assert.Equal(0f, t.localPosition.Z, 2);
        host.Frame(15);
        Assert.Equal(1f, t.localPosition.Z, 4);
        Assert.Equal(2, completed);
        Assert.Equal(0, Tweens.activeCount);
    }
}

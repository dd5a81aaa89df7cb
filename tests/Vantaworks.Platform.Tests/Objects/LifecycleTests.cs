/*
 * Pins down the order in which the engine calls behaviours, runs scheduled calls and resumes
 * coroutines. Small probe behaviours record what they hear; a test builds a scene in its own
 * TestHost, steps frames and compares the record. Recorder writes to the static Calls list, so a
 * test that reads it first clears it at the point from which the order matters, while Counter and
 * FrameProbe keep their records per instance.
 */
using System.Collections;

namespace Vantaworks.Platform.Tests.Objects;

public class LifecycleTests
{
    /// <summary>
    /// Static so that recorders on several objects share one order. It outlives a test, but xUnit
    /// runs the tests of one class one after another, so their entries do not mix.
    /// </summary>
    private static readonly List<string> Calls = new();

    private sealed class Recorder : Behaviour
    {
        private string label => gameObject.name;

        public override void Awake() => Calls.Add(label + ".Awake");

        public override void OnEnable() => Calls.Add(label + ".OnEnable");

        public override void Start() => Calls.Add(label + ".Start");

        public override void FixedUpdate() => Add("FixedUpdate");

        public override void Update() => Add("Update");

        public override void LateUpdate() => Add("LateUpdate");

        public override void OnDisable() => Calls.Add(label + ".OnDisable");

        public override void OnDestroy() => Calls.Add(label + ".OnDestroy");

        private void Add(string what)
        {
            // Only the first of each per-frame call, so orders stay readable.
            var entry = label + "." + what;
            if (!Calls.Contains(entry)) Calls.Add(entry);
        }
    }

    [Fact]
    public void EveryAwakeComesBeforeAnyStartAndStartBeforeTheFirstUpdates()
    {
        using var host = new TestHost();
        Calls.Clear();
        host.LoadScene("Order", _ =>
        {
            new GameObject("a").AddComponent<Recorder>();
            new GameObject("b").AddComponent<Recorder>();
        });
        // Fields set while building are in place before anything wakes.
        Assert.Equal(["a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable"], Calls);
        // The first 1/60 s frame is shorter than a physics step: the first fixed update comes in frame two.
        host.Frame(2);
        // A frame is about 0.0167 s, under the 0.02 s step; two add up to 0.0333 s, enough for one
        // step. That is why FixedUpdate stands after the first LateUpdate.
        Assert.Equal(["a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable", "a.Start", "b.Start", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate", "a.FixedUpdate", "b.FixedUpdate"], Calls);
    }

    [Fact]
    public void DestroyTakesEffectAtTheEndOfTheFrameDisablingFirst()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var go = new GameObject("v");
        var r = go.AddComponent<Recorder>();
        // Gets Start and the early frames out of the way, so the list holds just the last frame's
        // calls. That frame takes the time from 0.05 s past 0.06 s, so it includes a fixed step.
        host.Frame(3);
        Calls.Clear();
        EngineObject.Destroy(go);
        // Destroy only marks the object; the frame below still calls it before it goes.
        Assert.True(go.IsAlive());
        host.Frame();
        Assert.False(go.IsAlive());
        // A destroyed component converts to false although the reference itself is not null.
        Assert.False(r);
        Assert.Equal(["v.FixedUpdate", "v.Update", "v.LateUpdate", "v.OnDisable", "v.OnDestroy"], Calls);
        Assert.Null(GameObject.Find("v"));
    }

    [Fact]
    public void DeactivatingAParentDisablesChildrenAndReactivatingDoesNotWakeTwice()
    {
        using var host = new TestHost();
        Calls.Clear();
        host.LoadEmptyScene();
        var parent = new GameObject("p");
        var child = new GameObject("c");
        child.transform.SetParent(parent.transform);
        child.AddComponent<Recorder>();
        parent.SetActive(false);
        Assert.False(child.activeInHierarchy);
        // activeSelf is the child's own switch; the parent affects only activeInHierarchy.
        Assert.True(child.activeSelf);
        parent.SetActive(true);
        Assert.Equal(["c.Awake", "c.OnEnable", "c.OnDisable", "c.OnEnable"], Calls.Where(c => c.StartsWith("c.")).ToArray());
        Calls.Clear();
    }

    [Fact]
    public void AnObjectCreatedInactiveWakesWhenFirstActivated()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        Calls.Clear();
        var go = new GameObject("late");
        go.SetActive(false);
        go.AddComponent<Recorder>();
        host.Frame();
        Assert.Empty(Calls);
        go.SetActive(true);
        host.Frame();
        // One frame went by while it slept, so this second one reaches 0.0333 s and includes a
        // fixed step, which comes after Start.
        Assert.Equal(["late.Awake", "late.OnEnable", "late.Start", "late.FixedUpdate", "late.Update", "late.LateUpdate"], Calls);
    }

    private sealed class Counter : Behaviour
    {
        public int ticks;
        public int frames;

        public void Tick() => ticks++;

        public override void Update() => frames++;
    }

    private class Base : Behaviour
    {
        public string ran = "";

        /// <summary>
        /// Schedules by name. Fire is protected and virtual, so the lookup must find a non-public
        /// method and the call must end in the override of Derived.
        /// </summary>
        public void Schedule() => Invoke("Fire", 0f);

        protected virtual void Fire() => ran = "base";
    }

    private sealed class Derived : Base
    {
        protected override void Fire() => ran = "derived";
    }

    [Fact]
    public void ScheduledCallsSurviveDisablingButNotDestruction()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var disabled = new GameObject("d").AddComponent<Counter>();
        var destroyed = new GameObject("x").AddComponent<Counter>();
        disabled.InvokeRepeating(nameof(Counter.Tick), 0.1f, 0.1f);
        destroyed.InvokeRepeating(nameof(Counter.Tick), 0.1f, 0.1f);
        disabled.enabled = false;
        disabled.gameObject.SetActive(false);
        // Carried out at the end of the first frame, well before the first call is due at 0.1 s.
        EngineObject.Destroy(destroyed);
        host.Advance(1f);
        // Due at 0.1, 0.2 and so on up to 1.0 s: ten calls, or nine when rounding pushes the last
        // one past the end.
        Assert.InRange(disabled.ticks, 9, 10);
        Assert.Equal(0, destroyed.ticks);
        Assert.True(disabled.IsInvoking());
        disabled.CancelInvoke();
        Assert.False(disabled.IsInvoking());
    }

    [Fact]
    public void ScheduledCallsResolveTheMethodOnTheRuntimeType()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var d = new GameObject("d").AddComponent<Derived>();
        d.Schedule();
        host.Frame();
        Assert.Equal("derived", d.ran);
    }

    [Fact]
    public void ScaledTimeHoldsScheduledCallsAndWaitsButRealTimeWaitsGoOn()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var c = new GameObject("c").AddComponent<Counter>();
        c.Invoke(nameof(Counter.Tick), 0.5f);
        var scaledDone = false;
        var realDone = false;
        c.StartCoroutine(Wait(new WaitForSeconds(0.5f), () => scaledDone = true));
        c.StartCoroutine(Wait(new WaitForSecondsRealtime(0.5f), () => realDone = true));
        // Stopped after everything has been scheduled, so two real seconds pass without any scaled
        // time.
        Time.timeScale = 0f;
        host.Advance(2f);
        Assert.Equal(0, c.ticks);
        Assert.False(scaledDone);
        Assert.True(realDone);
        Time.timeScale = 1f;
        // 0.6 s of scaled time covers the full 0.5 s that was still to wait.
        host.Advance(0.6f);
        Assert.Equal(1, c.ticks);
        Assert.True(scaledDone);
    }

    /// <summary>
    /// Turns a wait instruction into a signal: the callback runs once the engine resumes the
    /// routine.
    /// </summary>
    private static IEnumerator Wait(object instruction, Action then)
    {
        yield return instruction;
        then();
    }

    private sealed class FrameProbe : Behaviour
    {
        public readonly List<string> seen = new();

        public override void Update() => seen.Add("Update");

        public override void LateUpdate() => seen.Add("LateUpdate");

        public IEnumerator EndOfFrame()
        {
            yield return new WaitForEndOfFrame();
            seen.Add("EndOfFrame");
        }

        public IEnumerator NextFrameThenFixed()
        {
            yield return null;
            seen.Add("NextFrame");
            yield return new WaitForFixedUpdate();
            seen.Add("Fixed");
            // Yielding an IEnumerator runs it to its end before this routine goes on.
            yield return Nested();
            seen.Add("AfterNested");
        }

        private IEnumerator Nested()
        {
            seen.Add("Nested");
            yield return null;
        }
    }

    [Fact]
    public void RoutinesResumeAtTheirPointOfTheFrame()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var p = new GameObject("p").AddComponent<FrameProbe>();
        host.Frame();
        p.seen.Clear();
        p.StartCoroutine(p.EndOfFrame());
        host.Frame();
        Assert.Equal(["Update", "LateUpdate", "EndOfFrame"], p.seen);

        p.seen.Clear();
        p.StartCoroutine(p.NextFrameThenFixed());
        host.Frame(4);
        // Update and LateUpdate repeat over the four frames, so they are filtered out to leave the
        // routine's own order.
        var routine = p.seen.Where(s => s is not ("Update" or "LateUpdate")).ToArray();
        Assert.Equal(["NextFrame", "Fixed", "Nested", "AfterNested"], routine);
    }

    [Fact]
    public void RoutinesEndWhenTheirObjectIsDeactivated()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var p = new GameObject("p").AddComponent<FrameProbe>();
        p.StartCoroutine(p.EndOfFrame());
        p.gameObject.SetActive(false);
        // Switching the object back on does not revive the routine that deactivation ended.
        p.gameObject.SetActive(true);
        host.Frame();
        Assert.DoesNotContain("EndOfFrame", p.seen);

        // Disabling only the component leaves its routines running.
        p.StartCoroutine(p.EndOfFrame());
        p.enabled = false;
        host.Frame();
        Assert.Contains("EndOfFrame", p.seen);
    }

    [Fact]
    public void TimeIsCappedAndFixedStepsFollowScaledTime()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        // Goes to the engine directly to hand it a 2 s frame, which counts as 1/3 s. That holds 16
        // steps of 0.02 s, or 0.32 s; a 17th would need 0.34 s.
        Engine.Frame(2f);
        Assert.Equal(1f / 3f, Time.deltaTime, 5);
        Assert.Equal(1f / 3f, Time.time, 5);
        Assert.Equal(1, Time.frameCount);
        Assert.Equal(0.32f, Time.fixedTime, 4);
    }
}

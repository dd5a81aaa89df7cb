/*
 * Checks that a copy of a template, once destroyed and left for TemplatePool.ReuseAfterFrames
 * frames, is the very object a later Instantiate returns, with its former life undone. Shot and
 * Fins hold state to spoil, Fader holds helper objects that survive, and MakeTemplate builds the
 * two-child template three of the tests share. The tests follow one path: copy, change, destroy,
 * wait the frames, copy again, compare. References taken in the first life stay usable afterwards,
 * since the object is the same.
 */
using System.Collections;

namespace Vantaworks.Platform.Tests.Objects;

/// <summary>Copies of a template destroyed whole are handed out again, and must come back as fresh copies.</summary>
public class TemplatePoolTests
{
    /// <summary>
    /// Mixes designer fields, which go back to the template's values on reuse, with run-time
    /// fields, which go back to those of a new object. The counters tell how often a callback ran
    /// in the present life.
    /// </summary>
    private sealed class Shot : Behaviour
    {
        [SerializeField] private float _speed = 3f;
        [SerializeField] private Transform? _tip;
        [SerializeField] private List<int> _steps = new();
        public SceneEvent onHit = new();

        public readonly List<string> seen = new();
        public int hits;
        public bool armed;
        public int woke;
        public int started;
        public int ticks;
        public int timerCalls;
        public event Action? Exploded;

        public float speed
        {
            get => _speed;
            set => _speed = value;
        }

        public Transform? tip => _tip;

        public List<int> steps => _steps;

        /// <summary>
        /// An event can be read only inside its class, so this is how a test sees whether old
        /// subscribers are left.
        /// </summary>
        public bool hasExplodedListeners => Exploded is not null;

        public override void Awake() => woke++;

        public override void Start() => started++;

        public void Arm() => timerCalls++;

        public void Hit() => hits++;

        public IEnumerator Tick()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
    }

    /// <summary>
    /// Sits on the Tip child, to show that components of children are reset too and that a copy
    /// lacking one is not reused.
    /// </summary>
    private sealed class Fins : Behaviour
    {
        [SerializeField] private int _count = 2;

        public int count
        {
            get => _count;
            set => _count = value;
        }
    }

    /// <summary>Keeps its fades, waits and routine, made lazily, for every life of the copy.</summary>
    private sealed class Fader : Behaviour
    {
        // Run-time fields (not designer ones): the copy's own.
        private readonly List<ColorTweenReplay> _fades = new();
        private readonly List<string> _log = new();
        private Steps? _routine;
        private WaitForSeconds? _wait;

        public List<ColorTweenReplay> fades => _fades;

        public List<string> log => _log;

        public Steps? routine => _routine;

        public WaitForSeconds? wait => _wait;

        public Material target { get; } = new(new Color(1f, 1f, 1f, 1f));

        /// <summary>
        /// Awake runs again in the next life, with the list kept. Filling up to two, instead of
        /// adding two, leaves the same fades in place.
        /// </summary>
        public override void Awake()
        {
            while (fades.Count < 2) fades.Add(new ColorTweenReplay());
        }

        public void Play()
        {
            fades[0].Alpha(target, 0f, 0.2f);
            // Made on the first Play and started again on later ones, so the routine has to begin
            // at step 0 whenever it is started.
            StartCoroutine(_routine ??= new Steps(this));
        }

        public sealed class Steps(Fader owner) : ReusableRoutine
        {
            /// <summary>
            /// Returning true asks for a further step after the wait: step 0 logs and goes on, step
            /// 1 logs and ends, so a full run gives two entries.
            /// </summary>
            protected override bool Step(int step, out object? wait)
            {
                owner.log.Add($"step {step}");
                // One wait object serves both steps and later lives, so it has to count from zero
                // whenever it is used.
                wait = owner._wait ??= new WaitForSeconds(0.1f);
                return step < 1;
            }
        }
    }

    [Fact]
    public void AReusedCopyPlaysItsOwnFadesWaitsAndRoutineAgainFromTheStart()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var template = GameObject.CreateTemplate("Fading");
        template.AddComponent<Fader>();
        var first = EngineObject.Instantiate(template);
        var fader = first.GetComponent<Fader>()!;
        fader.Play();
        var (fades, routine, wait) = (fader.fades.ToArray(), fader.routine, fader.wait);
        // Destroyed halfway through the fade and the routine's wait.
        host.Advance(0.05f);
        // At 0.05 s both the 0.2 s fade and the 0.1 s wait are unfinished.
        EngineObject.Destroy(first);
        // The pool holds a destroyed copy back for this many frames before handing it out.
        host.Frame(TemplatePool.ReuseAfterFrames);

        var again = EngineObject.Instantiate(template);
        Assert.Same(first, again);
        Assert.Equal(fades, fader.fades);
        Assert.Same(routine, fader.routine);
        Assert.Same(wait, fader.wait);
        Assert.Empty(fader.log);
        // The broken-off fade may have left the alpha below 1, and the material is the copy's own
        // run-time object, so the test sets it back by hand.
        fader.target.color = new Color(1f, 1f, 1f, 1f);
        fader.Play();
        host.Advance(0.5f);
        Assert.Equal(["step 0", "step 1"], fader.log);
        Assert.Equal(0f, fader.target.color.a, 3);
    }

    /// <summary>
    /// Child order counts: the tests fetch Tip as child 0 and the switched-off Glow as child 1.
    /// </summary>
    private static GameObject MakeTemplate()
    {
        var template = GameObject.CreateTemplate("Shot");
        template.AddComponent<Rigidbody>();
        template.AddComponent<SphereCollider>();
        var shot = template.AddComponent<Shot>();
        var tip = new GameObject("Tip", (Scene?)null);
        tip.transform.SetParent(template.transform, false);
        tip.transform.localPosition = new Vector3(0, 0, 1);
        tip.AddComponent<Fins>();
        var glow = new GameObject("Glow", (Scene?)null);
        glow.transform.SetParent(template.transform, false);
        glow.SetActive(false);
        // _tip is private and has no setter, so reflection sets it. The name is a string: if the
        // field is renamed, GetField returns null and this line throws.
        typeof(Shot).GetField("_tip", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.SetValue(shot, tip.transform);
        shot.steps.Add(1);
        shot.steps.Add(2);
        shot.onHit.AddBoundCall(new BoundCall(shot, nameof(Shot.Hit)));
        return template;
    }

    [Fact]
    public void AReusedShotIsTheTemplateAgainFieldsChildrenSubscriptionsTimersAndPhysics()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var template = MakeTemplate();

        var first = EngineObject.Instantiate(template, new Vector3(5, 1, 0), Quaternion.identity);
        host.Frame(TemplatePool.ReuseAfterFrames);
        var shot = first.GetComponent<Shot>()!;
        var body = first.GetComponent<Rigidbody>()!;
        var tip = first.transform.GetChild(0);
        // A life that changes everything it can.
        shot.speed = 9f;
        shot.steps.Add(3);
        shot.seen.Add("enemy");
        shot.armed = true;
        var codeCalls = 0;
        // Added in code, unlike the bound call from the template, so reuse has to drop this one
        // and keep the other.
        shot.onHit.AddListener(() => codeCalls++);
        shot.onHit.Invoke();
        Assert.Equal(1, codeCalls);
        shot.Exploded += () => { };
        // Due in 1 s, while the three frames below last 0.05 s: the timer is still pending when
        // the copy dies.
        shot.Invoke(nameof(Shot.Arm), 1f);
        shot.StartCoroutine(shot.Tick());
        body.velocity = new Vector3(0, 0, 20);
        tip.localPosition = new Vector3(3, 3, 3);
        tip.GetComponent<Fins>()!.count = 7;
        tip.GetComponent<Fins>()!.enabled = false;
        first.transform.GetChild(1).gameObject.SetActive(true);
        first.layer = 5;
        first.transform.localScale = new Vector3(2, 2, 2);
        host.Frame(3);

        EngineObject.Destroy(first);
        host.Frame(TemplatePool.ReuseAfterFrames);
        Assert.False(first.IsAlive());

        var again = EngineObject.Instantiate(template, new Vector3(-2, 1, 0), Quaternion.identity);
        Assert.Same(first, again);
        Assert.True(again.IsAlive());
        Assert.Equal("Shot(Clone)", again.name);
        Assert.Equal(0, again.layer);
        Assert.Equal(Vector3.One, again.transform.localScale);
        Assert.Equal(new Vector3(-2, 1, 0), again.transform.position);
        // 1 and not 2: the counter was reset with the other run-time fields, then Awake ran for
        // the new life.
        Assert.Equal(1, shot.woke);
        host.Frame(TemplatePool.ReuseAfterFrames);
        Assert.Equal(1, shot.started);

        // Designer fields as the template has them, run-time ones as a fresh object's.
        Assert.Equal(3f, shot.speed);
        Assert.Equal([1, 2], shot.steps);
        Assert.Same(again.transform.GetChild(0), shot.tip);
        Assert.Empty(shot.seen);
        Assert.Equal(0, shot.hits);
        Assert.False(shot.armed);
        Assert.False(shot.hasExplodedListeners);
        // Bound calls still reach the copy; the listener added in code is gone.
        shot.onHit.Invoke();
        Assert.Equal(1, shot.hits);
        Assert.Equal(1, codeCalls);

        // Children: as placed and switched in the template.
        Assert.Equal(new Vector3(0, 0, 1), tip.localPosition);
        Assert.Equal(2, tip.GetComponent<Fins>()!.count);
        Assert.True(tip.GetComponent<Fins>()!.enabled);
        Assert.False(again.transform.GetChild(1).gameObject.activeSelf);

        // The old life's timer and routine ended with it; physics starts at rest.
        host.Advance(2f);
        // Two seconds outlast the 1 s timer, so a leftover call would show.
        Assert.Equal(0, shot.timerCalls);
        Assert.Equal(0, shot.ticks);
        Assert.Equal(0f, body.velocity.Z, 3);
        Assert.False(shot.IsInvoking());
    }

    [Fact]
    public void ACopyDestroyedMidTimerComesBackWithoutItsTimerDestroyOrTween()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var template = MakeTemplate();
        var first = EngineObject.Instantiate(template);
        var shot = first.GetComponent<Shot>()!;
        host.Frame(TemplatePool.ReuseAfterFrames);
        shot.InvokeRepeating(nameof(Shot.Arm), 0.5f, 0.5f);
        // A later destroy, and a tween, both pending when the copy dies.
        EngineObject.Destroy(first, 3f);
        first.transform.TweenPosition(new Vector3(10, 0, 0), 2f);
        // 0.3 s stops short of the first timer call at 0.5 s, the tween's end at 2 s and the
        // delayed destroy at 3 s.
        host.Advance(0.3f);
        EngineObject.Destroy(first);
        host.Frame(TemplatePool.ReuseAfterFrames);

        var again = EngineObject.Instantiate(template);
        Assert.Same(first, again);
        // 4 s is longer than all three, so a leftover would raise timerCalls, move X towards 10 or
        // end the new life.
        host.Advance(4f);
        Assert.True(again.IsAlive());
        Assert.Equal(0, shot.timerCalls);
        Assert.Equal(0f, again.transform.position.X, 3);
    }

    /// <summary>
    /// The stages share one template and its pool, so their order counts: which copies are alive or
    /// still waiting decides what the next Instantiate returns.
    /// </summary>
    [Fact]
    public void PartsThatLeftComeBackAndACopyMissingAComponentIsNotReused()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var template = MakeTemplate();

        // A part that went its own way (detached, destroyed later) is back in place on reuse.
        var first = EngineObject.Instantiate(template);
        host.Frame(TemplatePool.ReuseAfterFrames);
        var tip = first.transform.GetChild(0).gameObject;
        var stray = new GameObject("Stray");
        stray.transform.SetParent(tip.transform, false);
        // The tip is a root of its own now, so destroying the copy does not take it along.
        tip.transform.SetParent(null, true);
        EngineObject.Destroy(first);
        host.Frame(TemplatePool.ReuseAfterFrames);
        // Not whole yet: the tip still lives.
        Assert.NotSame(first, EngineObject.Instantiate(template));
        EngineObject.Destroy(tip);
        host.Frame(TemplatePool.ReuseAfterFrames);
        var again = EngineObject.Instantiate(template);
        Assert.Same(first, again);
        Assert.Same(tip.transform, again.transform.GetChild(0));
        Assert.Equal(2, again.transform.childCount);
        // The stray is not part of the template, so the tip comes back without it.
        Assert.Equal(0, tip.transform.childCount);
        Assert.True(tip.IsAlive());
        Assert.Same(tip.transform, again.GetComponent<Shot>()!.tip);

        // A component destroyed on its own: that copy is not handed out again.
        EngineObject.Destroy(again.transform.GetChild(0).GetComponent<Fins>());
        host.Frame(TemplatePool.ReuseAfterFrames);
        EngineObject.Destroy(again);
        host.Frame(TemplatePool.ReuseAfterFrames);
        var other = EngineObject.Instantiate(template);
        Assert.NotSame(again, other);
        Assert.NotNull(other.transform.GetChild(0).GetComponent<Fins>());

        // One destroyed in this frame waits its frames: whoever saw it go still sees it gone.
        EngineObject.DestroyImmediate(other);
        var third = EngineObject.Instantiate(template);
        Assert.NotSame(other, third);
        Assert.False(other.IsAlive());
        host.Frame(TemplatePool.ReuseAfterFrames);
        // The third copy is still alive, so it cannot be the one handed out here.
        Assert.Same(other, EngineObject.Instantiate(template));
    }

    /// <summary>
    /// The renderer has a shared material and, once material is read, a copy of its own. Reuse must
    /// point it back at the first and keep the second as an object, with its colour put right.
    /// </summary>
    [Fact]
    public void ACopyHungUnderADestroyedObjectComesBackWithTheTemplatesMaterial()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var template = GameObject.CreateTemplate("Chip");
        var shared = new Material(new Color(1f, 0f, 0f), "Red");
        template.AddComponent<MeshRenderer>().sharedMaterial = shared;

        var holder = new GameObject("Holder");
        var chip = EngineObject.Instantiate(template, holder.transform);
        var renderer = chip.GetComponent<MeshRenderer>()!;
        renderer.material.color = new Color(0f, 0f, 1f);
        var own = renderer.material;
        // Gone with the object it hangs under.
        EngineObject.Destroy(holder);
        host.Frame(TemplatePool.ReuseAfterFrames);

        var again = EngineObject.Instantiate(template);
        Assert.Same(chip, again);
        // Checked before material is read below, as that read gives the renderer its own copy.
        Assert.Same(shared, renderer.sharedMaterial);
        // The first life hung under the holder; with no parent given, the second stands as a root.
        Assert.Null(again.transform.parent);
        // Its own copy is refilled from the template's material, not made anew.
        Assert.Same(own, renderer.material);
        Assert.Equal(new Color(1f, 0f, 0f), renderer.material.color);
        Assert.Equal(new Color(1f, 0f, 0f), shared.color);
    }
}

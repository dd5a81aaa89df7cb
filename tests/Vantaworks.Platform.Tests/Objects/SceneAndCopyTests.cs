/*
 * Covers copying a template, loading scenes and finding objects. Holder carries references of
 * several kinds, so the copy test can tell which ones were turned towards the copy. The scene
 * tests register builder callbacks by name, ask for a load and step frames to see when old objects
 * go and new ones wake. Survivor and Loader act from within Awake and Update, where the moment of
 * a change matters.
 */
namespace Vantaworks.Platform.Tests.Objects;

public class SceneAndCopyTests
{
    private sealed class Holder : Behaviour
    {
        public GameObject? self;
        public Transform? child;
        public Holder? sibling;
        public GameObject? outside;
        public List<Transform> parts = new();
        public SceneEvent onPoke = new();
        public int woke;

        [SerializeField] private int _secret = 3;

        public int secret => _secret;

        public int pokes;

        public void Poke() => pokes++;

        public override void Awake() => woke++;
    }

    [Fact]
    public void InstantiatePointsInsideReferencesAtTheCopyAndKeepsOutsideOnes()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var outside = new GameObject("Outside");
        var template = GameObject.CreateTemplate("Cannon");
        var barrel = new GameObject("Barrel", (Scene?)null);
        barrel.transform.SetParent(template.transform, false);
        var holder = template.AddComponent<Holder>();
        holder.self = template;
        holder.child = barrel.transform;
        holder.sibling = holder;
        holder.outside = outside;
        holder.parts.Add(barrel.transform);
        // The call holds a target and a method name, so copying has to swap the target too;
        // otherwise the copy's event would poke the template.
        holder.onPoke.AddBoundCall(new BoundCall(holder, nameof(Holder.Poke)));
        // Adding a component to a template does not wake it.
        Assert.Equal(0, holder.woke);

        var copy = EngineObject.Instantiate(template, new Vector3(1, 2, 3), Quaternion.identity);
        var h = copy.GetComponent<Holder>()!;
        Assert.Equal("Cannon(Clone)", copy.name);
        Assert.Equal(1, h.woke);
        Assert.Same(copy, h.self);
        Assert.Same(copy.transform.GetChild(0), h.child);
        Assert.Same(h, h.sibling);
        Assert.Same(outside, h.outside);
        Assert.Same(copy.transform.GetChild(0), h.parts[0]);
        Assert.Equal(3, h.secret);
        Assert.Equal(new Vector3(1, 2, 3), copy.transform.position);

        h.onPoke.Invoke();
        Assert.Equal(1, h.pokes);
        Assert.Equal(0, holder.pokes);
        Assert.Equal(0, holder.woke);
    }

    [Fact]
    public void ScenesLoadByNameAndIndexAndAsynchronouslyWithProgress()
    {
        using var host = new TestHost();
        // The position in this list is the build index: One is 0, Two is 1.
        SceneManager.SetBuildScenes(["One", "Two"]);
        SceneManager.RegisterScene("One", _ => new GameObject("in one"));
        SceneManager.RegisterScene("Two", _ => new GameObject("in two"));
        var loaded = new List<string>();
        SceneManager.sceneLoaded += s => loaded.Add($"{s.name}@{s.buildIndex}");

        // Called between frames, this load is finished on return.
        SceneManager.LoadScene(1);
        Assert.Equal("Two", SceneManager.GetActiveScene().name);
        Assert.Equal(2, SceneManager.sceneCountInBuildSettings);

        var op = SceneManager.LoadSceneAsync("One")!;
        var progress = new List<float>();
        // Ten frames are the limit for a load that does not end.
        for (var i = 0; i < 10 && !op.isDone; i++)
        {
            progress.Add(op.progress);
            host.Frame();
            // The old scene's object must live on until the load is done.
            Assert.True(op.isDone || GameObject.Find("in two").IsAlive());
        }
        Assert.True(op.isDone);
        Assert.Equal(1f, op.progress);
        Assert.True(progress.Count >= 3);
        // Equal to its own sorted copy, so progress does not fall.
        Assert.Equal(progress.OrderBy(p => p), progress);
        Assert.Equal(["Two@1", "One@0"], loaded);
        Assert.Null(GameObject.Find("in two"));
        Assert.NotNull(GameObject.Find("in one"));
    }

    private sealed class Survivor : Behaviour
    {
        /// <summary>
        /// Takes the object out of the scene's roots while the scene is still waking them.
        /// </summary>
        public override void Awake() => DontDestroyOnLoad(gameObject);
    }

    [Fact]
    public void AnAsyncLoadLastsTheMinimumFramesAndARootLeavingForTheSurvivorsSkipsNoOtherRoot()
    {
        using var host = new TestHost();
        host.LoadEmptyScene("First");
        SceneManager.minimumAsyncLoadFrames = 36;
        SceneManager.RegisterScene("Next", _ =>
        {
            // The keeper has to come first: its leaving moves up the root behind it, which a loop
            // by index would then pass over.
            new GameObject("keeper").AddComponent<Survivor>();
            new GameObject("after keeper").AddComponent<Holder>();
        });
        var op = SceneManager.LoadSceneAsync("Next")!;
        host.Frame(35);
        Assert.False(op.isDone);
        // After 35 of 36 frames progress has to be close to 0.9, with the load still open.
        Assert.InRange(op.progress, 0.85f, 0.9f);
        host.Frame();
        Assert.True(op.isDone);
        Assert.Equal(1, GameObject.Find("after keeper")!.GetComponent<Holder>()!.woke);
    }

    [Fact]
    public void LoadingASceneInsideAFrameHappensAtTheEndOfThatFrame()
    {
        using var host = new TestHost();
        host.LoadEmptyScene("First");
        var old = new GameObject("old");
        SceneManager.RegisterScene("Next", _ => new GameObject("new"));
        var loader = new GameObject("loader").AddComponent<Loader>();
        host.Frame();
        Assert.True(loader.sawOldAfterLoadCall);
        Assert.False(old.IsAlive());
        Assert.Equal("Next", SceneManager.GetActiveScene().name);
    }

    private sealed class Loader : Behaviour
    {
        public bool sawOldAfterLoadCall;

        public override void Update()
        {
            if (SceneManager.GetActiveScene().name != "First") return;
            SceneManager.LoadScene("Next");
            // Read right after the call: the old object must still be there, as the load waits for
            // the frame to end.
            sawOldAfterLoadCall = GameObject.Find("old").IsAlive();
        }
    }

    [Fact]
    public void FindersSeeOnlyLiveActiveObjects()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var a = new GameObject("A") { tag = "Player" };
        var b = new GameObject("B") { tag = "Player" };
        b.SetActive(false);
        // A template of the same name, which the search by name must pass over.
        GameObject.CreateTemplate("A");
        Assert.Same(a, GameObject.Find("A"));
        Assert.Null(GameObject.Find("B"));
        Assert.Equal([a], GameObject.FindGameObjectsWithTag("Player"));
        // Takes effect at once, without a frame in between. B still has the tag but is inactive,
        // so the search finds nothing.
        EngineObject.DestroyImmediate(a);
        Assert.Null(GameObject.FindWithTag("Player"));
    }
}

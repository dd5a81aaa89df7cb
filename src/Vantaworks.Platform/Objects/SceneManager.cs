/*
 * Finds a scene's source by name, has it fill a fresh Scene, and only then destroys the active
 * scene's roots and makes the new one active. LoadScene runs at once between frames and otherwise
 * queues the name, while LoadSceneAsync always queues an operation; ProcessLoads drains both
 * queues at the end of a frame, and every path ends in LoadNow. While a source builds,
 * _underConstruction steers new objects into the unfinished scene. Objects marked persistent move
 * to a second scene that loads leave alone. The Find methods search the active scene first, then
 * the persistent one.
 */
namespace Vantaworks.Platform;

/// <summary>
/// Loads scenes by build index or name, synchronously or over several frames, replacing the loaded
/// scene; objects marked to survive loads stay. A scene is built whole before it replaces the old one.
/// </summary>
public static class SceneManager
{
    /// <summary>
    /// A name's position here is its build index; with duplicates, lookups by name give the first
    /// position.
    /// </summary>
    private static readonly List<string> BuildScenes = new();
    private static readonly List<ISceneSource> Sources = new();
    private static readonly CodeSceneSource CodeScenes = new();
    /// <summary>
    /// Names requested during a frame, loaded in request order by ProcessLoads.
    /// </summary>
    private static readonly List<string> PendingLoads = new();
    private static readonly List<AsyncOperation> AsyncLoads = new();
    private static Scene? _active;
    private static Scene _persistent = NewPersistentScene();
    private static Scene? _underConstruction;

    /// <summary>Raised after each scene load, once the new scene's objects are awake and before their starts.</summary>
    public static event Action<Scene>? sceneLoaded;

    public static int sceneCountInBuildSettings => BuildScenes.Count;

    /// <summary>Frames an asynchronous load lasts at least (never fewer than three), so a load screen shows.</summary>
    public static int minimumAsyncLoadFrames { get; set; }

    public static IReadOnlyList<string> buildScenes => BuildScenes;

    /// <summary>The scene new objects go to: the one being built, else the active one.</summary>
    internal static Scene sceneForNewObjects => _underConstruction ?? _active ?? (_active = NewUntitledScene());

    /// <summary>
    /// Makes an empty untitled scene when nothing has been loaded yet, so callers get a scene in
    /// any case.
    /// </summary>
    public static Scene GetActiveScene() => _active ??= NewUntitledScene();

    /// <summary>The scene that holds objects that survive scene loads.</summary>
    public static Scene persistentScene => _persistent;

    /// <summary>
    /// Scenes already loaded keep the buildIndex they were given at load time.
    /// </summary>
    public static void SetBuildScenes(IEnumerable<string> sceneNames)
    {
        BuildScenes.Clear();
        BuildScenes.AddRange(sceneNames);
    }

    public static void AddSource(ISceneSource source)
    {
        if (!Sources.Contains(source)) Sources.Add(source);
    }

    /// <summary>Registers a scene built by code under <paramref name="sceneName"/>.</summary>
    public static void RegisterScene(string sceneName, Action<Scene> build) => CodeScenes.Register(sceneName, build);

    public static int GetBuildIndex(string sceneName) => BuildScenes.IndexOf(sceneName);

    public static bool CanLoad(string sceneName) => FindSource(sceneName) is not null;

    /// <summary>
    /// An index out of range is logged and changes nothing; with 3 scenes in the build, 0 to 2 are
    /// accepted.
    /// </summary>
    public static void LoadScene(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= BuildScenes.Count)
        {
            Log.Error($"Cannot load the scene at build index {buildIndex}: the build has {BuildScenes.Count} scenes.");
            return;
        }
        LoadScene(BuildScenes[buildIndex]);
    }

    /// <summary>Loads at once when called between frames, else at the end of the current frame.</summary>
    public static void LoadScene(string sceneName)
    {
        // Checked at the call, so a wrong name is reported here and not at the end of the frame.
        if (!CheckLoadable(sceneName)) return;
        if (Engine.inFrame) PendingLoads.Add(sceneName);
        else LoadNow(sceneName);
    }

    /// <summary>
    /// Returns null after logging when the index is out of range or no source can build the scene.
    /// </summary>
    public static AsyncOperation? LoadSceneAsync(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= BuildScenes.Count)
        {
            Log.Error($"Cannot load the scene at build index {buildIndex}: the build has {BuildScenes.Count} scenes.");
            return null;
        }
        return LoadSceneAsync(BuildScenes[buildIndex]);
    }

    /// <summary>Starts a load that reports progress over a few frames and replaces the scene at the end of a frame.</summary>
    public static AsyncOperation? LoadSceneAsync(string sceneName)
    {
        if (!CheckLoadable(sceneName)) return null;
        var op = new AsyncOperation(sceneName);
        AsyncLoads.Add(op);
        return op;
    }

    private static bool CheckLoadable(string sceneName)
    {
        if (FindSource(sceneName) is not null) return true;
        Log.Error($"Cannot load the scene '{sceneName}': it is not in the build.");
        return false;
    }

    /// <summary>
    /// Scenes registered by code win over added sources of the same name; among those, the first
    /// added wins.
    /// </summary>
    private static ISceneSource? FindSource(string sceneName)
    {
        if (CodeScenes.CanBuild(sceneName)) return CodeScenes;
        foreach (var s in Sources)
        {
            if (s.CanBuild(sceneName)) return s;
        }
        return null;
    }

    /// <summary>End of frame: finishes due loads.</summary>
    internal static void ProcessLoads()
    {
        for (var i = 0; i < AsyncLoads.Count; i++)
        {
            var op = AsyncLoads[i];
            op.framesRun++;
            // With the minimum of 3 frames, progress reads 0.3, 0.6 and 0.9 on successive frames,
            // and the load happens in the third. While allowSceneActivation is false the operation
            // stays at 0.9 and is looked at again each frame.
            var needed = Math.Max(3, minimumAsyncLoadFrames);
            op.progress = Math.Min(0.9f, 0.9f * op.framesRun / needed);
            if (op.framesRun < needed || !op.allowSceneActivation) continue;
            // Removed before loading, because the load runs callbacks that may add operations;
            // stepping i back keeps the next operation from being skipped.
            AsyncLoads.RemoveAt(i--);
            LoadNow(op.sceneName);
            op.Complete();
        }
        if (PendingLoads.Count == 0) return;
        // Copied and cleared first, so a name queued while these load waits for the next call. Two
        // names queued in one frame are both loaded in turn, the second replacing the first.
        var names = PendingLoads.ToArray();
        PendingLoads.Clear();
        foreach (var name in names) LoadNow(name);
    }

    /// <summary>
    /// Looks the source up again, since a queued name may have been checked several frames ago. A
    /// failed build returns early with _active untouched.
    /// </summary>
    private static void LoadNow(string sceneName)
    {
        var source = FindSource(sceneName);
        if (source is null)
        {
            Log.Error($"Cannot load the scene '{sceneName}': it is not in the build.");
            return;
        }
        var scene = new Scene(sceneName, BuildScenes.IndexOf(sceneName));
        _underConstruction = scene;
        try
        {
            source.Build(sceneName, scene);
        }
        catch (Exception e)
        {
            // Nothing of a rejected scene has woken; drop what was built and keep the current scene.
            foreach (var root in scene._roots.ToArray()) Lifecycle.MarkDestroyedTree(root);
            // A rejection carries its own list of reasons, logged as such; any other exception is
            // logged in full.
            if (e is SceneLoadException rejected) Log.Error($"Scene '{sceneName}' could not be loaded:", rejected.problems);
            else Log.Error($"Scene '{sceneName}' could not be loaded: {e}");
            return;
        }
        finally
        {
            _underConstruction = null;
        }

        // Indexed rather than enumerated, so roots added during these calls are reached too and do
        // not break the loop.
        for (var i = 0; i < scene._roots.Count; i++) Lifecycle.TellBuilt(scene._roots[i]);
        var old = _active;
        if (old is not null)
        {
            old.isLoaded = false;
            // Works on a copy because destroying a root may take it out of the list being walked.
            // Persistent objects were moved out of this list earlier, which is why they survive.
            foreach (var root in old._roots.ToArray()) Lifecycle.DestroyGameObject(root);
        }
        _active = scene;
        scene.isLoaded = true;
        Lifecycle.SceneWentLive(scene);
        // Room for what play puts at the top of the scene (shots, pick-ups), made with the load.
        scene._roots.EnsureCapacity(scene._roots.Count + PlayRootRoom);
        sceneLoaded?.Invoke(scene);
    }

    /// <summary>
    /// A new scene with 10 roots gets capacity for at least 74, so the next 64 roots need no
    /// regrowth of the list.
    /// </summary>
    private const int PlayRootRoom = 64;

    /// <summary>
    /// Takes a GameObject or any component on it; null, destroyed objects and templates are ignored
    /// without a message.
    /// </summary>
    internal static void MarkPersistent(EngineObject? obj)
    {
        var go = obj switch
        {
            GameObject g => g,
            Component c => c.gameObject,
            _ => null,
        };
        if (go is null || go._destroyed || go.isTemplate) return;
        if (go.transform.parent is not null)
        {
            Log.Warning($"Only root objects can survive scene loads; '{go.name}' has a parent.");
            return;
        }
        if (go._persistent) return;
        go._persistent = true;
        // The root must leave its old scene's list, or the next load would destroy it along with
        // that scene.
        go._scene?.RemoveRoot(go);
        _persistent.AddRoot(go);
        Lifecycle.MoveToScene(go, _persistent);
    }

    public static GameObject? FindObjectByName(string name) => FindObject(name, static (go, n) => go.name == n);

    public static GameObject? FindObjectByTag(string tag) => FindObject(tag, static (go, t) => go.CompareTag(t));

    public static GameObject[] FindObjectsByTag(string tag)
    {
        var result = new List<GameObject>();
        foreach (var scene in LoadedScenes())
        {
            foreach (var root in scene._roots) Collect(root, result);
        }
        return result.ToArray();

        void Collect(GameObject go, List<GameObject> into)
        {
            // An inactive or destroyed object hides its whole subtree from the search.
            if (!go._activeInHierarchy || go._destroyed) return;
            if (go.CompareTag(tag)) into.Add(go);
            foreach (var child in go.transform._children) Collect(child.gameObject, into);
        }
    }

    /// <summary>
    /// Depth first, a parent before its children, roots in list order; the first match ends the
    /// search. The key is passed to the match so that callers can use static lambdas that capture
    /// nothing.
    /// </summary>
    private static GameObject? FindObject(string key, Func<GameObject, string, bool> match)
    {
        foreach (var scene in LoadedScenes())
        {
            foreach (var root in scene._roots)
            {
                var found = Search(root);
                if (found is not null) return found;
            }
        }
        return null;

        GameObject? Search(GameObject go)
        {
            if (!go._activeInHierarchy || go._destroyed) return null;
            if (match(go, key)) return go;
            foreach (var child in go.transform._children)
            {
                var found = Search(child.gameObject);
                if (found is not null) return found;
            }
            return null;
        }
    }

    internal static T? FindFirst<T>(bool includeInactive) where T : class
    {
        foreach (var scene in LoadedScenes())
        {
            foreach (var root in scene._roots)
            {
                // Tries the single lookup first; the full list of a root is fetched only when its
                // first match is a disabled Behaviour.
                var found = root.GetComponentInChildren<T>(includeInactive);
                if (found is null) continue;
                if (includeInactive || found is not Behaviour b || b.enabled) return found;
                // A disabled match: look on for an enabled one.
                foreach (var candidate in root.GetComponentsInChildren<T>(false))
                {
                    if (candidate is not Behaviour cb || cb.enabled) return candidate;
                }
            }
        }
        return null;
    }

    internal static T[] FindAll<T>(bool includeInactive) where T : class
    {
        var result = new List<T>();
        var buffer = new List<T>();
        foreach (var scene in LoadedScenes())
        {
            foreach (var root in scene._roots)
            {
                root.GetComponentsInChildren(includeInactive, buffer);
                foreach (var c in buffer)
                {
                    // A match that is not a Behaviour has no enabled state and is always kept.
                    if (includeInactive || c is not Behaviour b || b.enabled) result.Add(c);
                }
            }
        }
        return result.ToArray();
    }

    /// <summary>
    /// A scene still being built is not yielded, so searches made during a build do not see its
    /// objects.
    /// </summary>
    private static IEnumerable<Scene> LoadedScenes()
    {
        if (_active is not null) yield return _active;
        yield return _persistent;
    }

    /// <summary>
    /// Drops scenes, queued loads and sceneLoaded subscribers, but keeps the build list, the
    /// sources and the scenes registered by code.
    /// </summary>
    internal static void Reset()
    {
        foreach (var scene in LoadedScenes().ToArray())
        {
            foreach (var root in scene._roots.ToArray()) Lifecycle.MarkDestroyedTree(root);
        }
        _active = null;
        _persistent = NewPersistentScene();
        _underConstruction = null;
        PendingLoads.Clear();
        AsyncLoads.Clear();
        sceneLoaded = null;
        minimumAsyncLoadFrames = 0;
    }

    /// <summary>
    /// Counts as loaded from the start because it never passes through LoadNow; the first real load
    /// destroys its roots like those of any old scene.
    /// </summary>
    private static Scene NewUntitledScene() => new("Untitled", -1) { isLoaded = true };

    private static Scene NewPersistentScene() => new("DontDestroyOnLoad", -1) { isLoaded = true };
}

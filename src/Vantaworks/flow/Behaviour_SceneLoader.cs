/*
 * Runs its own scene loads as coroutines and publishes the latest operation through asyncLoad,
 * where progress can be followed. Loads by index wait loadDelay first, while a restart begins
 * without it. A live Manager_Scene takes over the choice of the next scene; only without one is
 * the build order used.
 */
using System.Collections;

namespace Vantaworks;

/// <summary>
/// Loads scenes by build index, restarts the running one, and hands next, current and complete
/// requests to the scene sequence manager when there is one. Bound to buttons and scene events.
/// </summary>
public class Behaviour_SceneLoader : Behaviour
{
    [SerializeField] private bool loadOnStart;
    [SerializeField] private bool _useSceneManager;
    [SerializeField] private int maxSceneId = 2;
    [SerializeField] private int sceneId;
    [SerializeField] private float loadDelay;

    private AsyncOperation? _asyncLoad;

    public AsyncOperation? asyncLoad => _asyncLoad;

    public override void OnEnable()
    {
        // Overwrites the serialized value on every enable with the last build index, for example 3
        // for four scenes.
        maxSceneId = SceneManager.sceneCountInBuildSettings - 1;
        if (!loadOnStart) return;
        // The manager is looked up only when the delay ends; if none is live then, nothing loads.
        if (_useSceneManager) Invoke(nameof(LoadSceneManagerCurrentScene), loadDelay);
        else StartCoroutine(LoadRoutine(sceneId));
    }

    public void LoadSceneNew(int id) => StartCoroutine(LoadRoutine(id));

    public void LoopContinueScene()
    {
        var manager = Manager_Scene.instance;
        if (manager.IsAlive())
        {
            manager.GoToNextScene();
            return;
        }
        var active = SceneManager.GetActiveScene().buildIndex;
        // With maxSceneId 3, scene 1 leads to 2, and scene 3 wraps to 1, leaving out scene 0.
        StartCoroutine(LoadRoutine(active == maxSceneId ? 1 : active + 1));
    }

    public void RestartCurrentScene() => StartCoroutine(RestartRoutine());

    public void LoadSceneManagerCurrentScene()
    {
        var manager = Manager_Scene.instance;
        if (manager.IsAlive()) manager.GoToCurrentScene();
    }

    public void CompleteCurrentSceneOnManager()
    {
        var manager = Manager_Scene.instance;
        if (manager.IsAlive()) manager.CompleteCurrentScene();
    }

    private IEnumerator LoadRoutine(int id)
    {
        yield return new WaitForSeconds(loadDelay);
        var load = SceneManager.LoadSceneAsync(id);
        // When no load could be started, asyncLoad keeps the operation of the previous one.
        if (load is null) yield break;
        _asyncLoad = load;
        while (!load.isDone) yield return null;
    }

    private IEnumerator RestartRoutine()
    {
        var load = SceneManager.LoadSceneAsync(SceneManager.GetActiveScene().name);
        if (load is null) yield break;
        _asyncLoad = load;
        while (!load.isDone) yield return null;
    }
}

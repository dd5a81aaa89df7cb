/*
 * Turns a position, made of a sequence index and a scene index, into scene loads. Start restores
 * that position from the store and checks it against the lists; CompleteCurrentScene and
 * UndoCurrentScene move it, and GoToNextScene and GoToPreviousScene move it first and then
 * schedule the load. The class's own loads go through RequestLoad to LoadSceneAsync, which accepts
 * one at a time and publishes the running operation as asyncLoad for progress displays.
 * _currentSequence is a cached lookup, so it is stale after a change of _currentSequenceIndex
 * until SetCurrentSequence runs.
 */
using System.Collections;

namespace Vantaworks;

/// <summary>
/// Walks the player through the game's scene sequences: keeps the position and the level number
/// shown to the player, loads scenes behind an optional load screen, returns to the menu when set
/// to, skips completed tutorials and keeps all of it in the key-value store. The first manager
/// lives for the whole run; later ones remove themselves.
/// </summary>
public class Manager_Scene : Behaviour
{
    /// <summary>
    /// Decides where GoToNextScene leads: OnSceneEnd goes to the menu after every completed scene,
    /// OnSequenceEnd only when the completed scene was the last of its sequence, and None goes
    /// straight on to the next scene.
    /// </summary>
    public enum MenuMode
    {
        None = 0,
        OnSceneEnd = 1,
        OnSequenceEnd = 2,
    }

    public static Manager_Scene? instance;

    public const string SAVE_ENABLE_KEY = "Global Save Enable";
    /// <summary>
    /// This key and the three below are stored behind _saveKEY, so managers with different prefixes
    /// keep separate progress. SAVE_ENABLE_KEY has no prefix and is shared by them. Changing any of
    /// these texts orphans what players have already stored.
    /// </summary>
    private const string TUTORIAL_KEY = "Completed Tutorials";
    private const string SEQUENCE_INDEX_KEY = "Last Sequence Index";
    private const string SEQUENCE_SCENE_INDEX_KEY = "Last Sequence Scene Index";
    private const string FAKE_PROGRESS_KEY = "Fake Progress";

    private const float NextSceneDelay = 0.1f;

    /// <summary>
    /// Both indices count from 0: this one into _sceneSequences, the next into the sceneNames of
    /// that sequence.
    /// </summary>
    private int _currentSequenceIndex;
    private int _currentSceneIndex;
    /// <summary>
    /// Counts from 1 and rises by one per completed scene. It does not wrap with the sequences:
    /// after the last sequence leads back to the first, the number shown keeps growing.
    /// </summary>
    private int _fakeSceneProgress;

    [SerializeField] private string _saveKEY = "";
    [SerializeField] private bool loadOnStart;
    [SerializeField] private bool canRepeatTutorial;
    [SerializeField] private bool canSaveLoadProgress = true;
    [SerializeField] private GameObject? _loadScreenTemplate;
    [SerializeField] private MenuMode _menuMode = MenuMode.None;

    public string _currentMenuSceneName = "";

    /// <summary>
    /// Stays set after the load has finished, so a non-null value alone does not mean that
    /// something is loading; IsLoading also checks isDone.
    /// </summary>
    private AsyncOperation? _asyncLoad;

    public List<SceneSequence> _sceneSequences = new();

    private List<string> _completedTutorialSequenceNames = new();
    private SceneSequence? _currentSequence;

    public int currentSceneIndex => _currentSceneIndex;

    public int currentSequenceIndex => _currentSequenceIndex;

    public int fakeSceneProgress => _fakeSceneProgress;

    public AsyncOperation? asyncLoad => _asyncLoad;

    public SceneSequence? currentSequecen => _currentSequence;

    public IReadOnlyList<string> completedTutorialSequenceNames => _completedTutorialSequenceNames;

    /// <summary>The global save switch: on when absent, and only a stored 1 reads as on.</summary>
    public static bool isSaveGameEnabled
    {
        get => !KeyValueStore.HasKey(SAVE_ENABLE_KEY) || KeyValueStore.GetInt(SAVE_ENABLE_KEY, 1) == 1;
        set => KeyValueStore.SetInt(SAVE_ENABLE_KEY, value ? 1 : 0);
    }

    public override void Awake()
    {
        if (instance.IsAlive() && instance != this)
        {
            Destroy(gameObject);
            return;
        }
        // Detached first because DontDestroyOnLoad works on root objects; under a parent the
        // manager would go with the parent's scene.
        transform.SetParent(null, true);
        DontDestroyOnLoad(gameObject);
        instance = this;
        // Hands the game manager a static method, so the answer follows whichever manager is alive
        // and the switch is read at each call.
        GameManager.isGlobalSaveDisabled = IsGlobalSaveDisabled;
    }

    public override void Start()
    {
        // A duplicate that Awake has marked for destruction must not restore or load anything.
        if (instance != this) return;
        SetCurrentSequence();
        _fakeSceneProgress = _currentSequenceIndex + 1;
        // Completed tutorials come before the position check, because CheckRestoredPosition skips
        // them when it has to choose a new start.
        LoadCompletedTutorials();
        LoadSavedSequenceAndScene();
        LoadSavedFakeProgress();
        CheckRestoredPosition();
        // The restored sequence is the current one from here on, not only after the next selection.
        SetCurrentSequence();
        if (loadOnStart) SetCurrentScene();
    }

    private static bool IsGlobalSaveDisabled() => instance.IsAlive() && !isSaveGameEnabled;

    // ---- public operations ----

    public void GoToCurrentScene() => SetCurrentScene();

    public void GoToNextScene()
    {
        if (!HasSequences()) return;
        // Kept so that a move to another sequence can be recognised after CompleteCurrentScene has
        // replaced _currentSequence.
        var before = _currentSequence;
        CompleteCurrentScene();
        if (_menuMode == MenuMode.OnSceneEnd || (_menuMode == MenuMode.OnSequenceEnd && !ReferenceEquals(before, _currentSequence)))
        {
            RequestLoad(_currentMenuSceneName);
            return;
        }
        // The position has already moved and been handed to the save step; only the load waits the
        // 0.1 seconds. SetCurrentScene reads the indices when it fires, not now.
        Invoke(nameof(SetCurrentScene), NextSceneDelay);
    }

    public void GoToPreviousScene()
    {
        if (!HasSequences()) return;
        UndoCurrentScene();
        Invoke(nameof(SetCurrentScene), NextSceneDelay);
    }

    /// <summary>
    /// Advances the position by one scene without loading that scene, and saves it at once, so a
    /// player who quits before the next scene appears resumes there.
    /// </summary>
    public void CompleteCurrentScene()
    {
        if (!HasSequences() || _currentSequence is null) return;
        var next = _currentSceneIndex + 1;
        // With three scenes, index 2 gives next = 3, which is above 2, so the walk enters the next
        // sequence at scene 0. A sequence without scenes is left in the same way.
        if (next > _currentSequence.sceneNames.Count - 1)
        {
            GoToNextSequence();
            if (_menuMode == MenuMode.OnSequenceEnd) RequestLoad(_currentMenuSceneName);
            next = 0;
        }
        _currentSceneIndex = next;
        _fakeSceneProgress += 1;
        SaveCurrentSequenceAndScene();
        SaveCurrentFakeProgress();
    }

    public void UndoCurrentScene()
    {
        if (!HasSequences()) return;
        var prev = _currentSceneIndex - 1;
        if (prev < 0)
        {
            // From scene 0 of sequence 2 this steps to sequence 1 and then to its last scene,
            // index 3 if it has four. The lookup has to be refreshed in between, as the scene
            // count is read from it.
            _currentSequenceIndex = Math.Max(0, _currentSequenceIndex - 1);
            SetCurrentSequence();
            prev = Math.Max(0, (_currentSequence?.sceneNames.Count ?? 1) - 1);
        }
        _currentSceneIndex = prev;
        // Never drops below 1, the number of the first level.
        _fakeSceneProgress = Math.Max(1, _fakeSceneProgress - 1);
    }

    public void GoToMenu() => RequestLoad(_currentMenuSceneName);

    public void ResetAllSaves()
    {
        KeyValueStore.DeleteKey(_saveKEY + TUTORIAL_KEY);
        KeyValueStore.DeleteKey(_saveKEY + SEQUENCE_INDEX_KEY);
        KeyValueStore.DeleteKey(_saveKEY + SEQUENCE_SCENE_INDEX_KEY);
        KeyValueStore.DeleteKey(_saveKEY + FAKE_PROGRESS_KEY);
        _currentSequenceIndex = 0;
        _currentSceneIndex = 0;
        // Matches the starting rule of sequence index plus one. The global save switch is left as
        // the player set it.
        _fakeSceneProgress = 1;
    }

    /// <summary>Loads <paramref name="sceneName"/> asynchronously behind the load screen, polling each frame until done.</summary>
    public IEnumerator LoadSceneAsync(string sceneName)
    {
        if (IsLoading())
        {
            Log.Info($"Manager_Scene: the load of '{sceneName}' is dropped, '{_asyncLoad!.sceneName}' is still loading.");
            yield break;
        }
        var load = SceneManager.LoadSceneAsync(sceneName);
        if (load is null) yield break;
        // Must be set before the load screen is made: the progress slider destroys its own object
        // when it starts and finds no running load here.
        _asyncLoad = load;
        InstanceLoadScreen();
        while (!load.isDone) yield return null;
    }

    // ---- internal steps ----

    private void RequestLoad(string sceneName)
    {
        // Checked here too, so a dropped request does not even start a routine.
        if (IsLoading())
        {
            Log.Info($"Manager_Scene: the load of '{sceneName}' is dropped, '{_asyncLoad!.sceneName}' is still loading.");
            return;
        }
        StartCoroutine(LoadSceneAsync(sceneName));
    }

    private bool IsLoading() => _asyncLoad is not null && !_asyncLoad.isDone;

    private bool HasSequences()
    {
        if (_sceneSequences.Count > 0) return true;
        Log.Warning($"Manager_Scene '{name}' has no scene sequences.");
        return false;
    }

    /// <summary>
    /// The cast to uint turns a negative index into a huge one (-1 becomes 4294967295), so one
    /// comparison rejects both ends. Outside the list the current sequence is null.
    /// </summary>
    private void SetCurrentSequence()
    {
        _currentSequence = (uint)_currentSequenceIndex < (uint)_sceneSequences.Count ? _sceneSequences[_currentSequenceIndex] : null;
    }

    private void SetCurrentScene()
    {
        if (!isSaveGameEnabled) return;
        if (!HasSequences()) return;
        SetCurrentSequence();
        if (_currentSequence is null || (uint)_currentSceneIndex >= (uint)_currentSequence.sceneNames.Count)
        {
            Log.Warning($"Manager_Scene: there is no scene at sequence {_currentSequenceIndex}, scene {_currentSceneIndex}.");
            return;
        }
        RequestLoad(_currentSequence.sceneNames[_currentSceneIndex]);
    }

    private void GoToNextSequence()
    {
        // The finished tutorial is recorded before the walk, so a lap that comes back round to it
        // skips it too.
        if (_currentSequence is { isTutorial: true } done && !_completedTutorialSequenceNames.Contains(done.sequenceName))
        {
            _completedTutorialSequenceNames.Add(done.sequenceName);
            SaveCompletedTutorials();
        }
        var count = _sceneSequences.Count;
        var stopped = false;
        // Moves on at least one sequence and wraps: with three sequences, index 2 leads to 0.
        // Limiting it to count steps ends the loop when everything is a completed tutorial; the
        // index is then back where it began.
        for (var step = 0; step < count; step++)
        {
            _currentSequenceIndex = (_currentSequenceIndex + 1) % count;
            if (!IsCompletedTutorial(_currentSequenceIndex))
            {
                stopped = true;
                break;
            }
        }
        if (!stopped) Log.Warning("Manager_Scene: every scene sequence is a completed tutorial; the walk stops after one lap.");
        SetCurrentSequence();
    }

    private void GoToPreviousSequence()
    {
        _currentSequenceIndex = Math.Max(0, _currentSequenceIndex - 1);
        SetCurrentSequence();
    }

    private void SetCurrentFakeProgress() => _fakeSceneProgress = _currentSequenceIndex + 1;

    private bool IsCompletedTutorial(int sequenceIndex)
    {
        var s = _sceneSequences[sequenceIndex];
        return s.isTutorial && _completedTutorialSequenceNames.Contains(s.sequenceName);
    }

    /// <summary>A stored position that no longer fits the lists (they changed between versions) falls back to the start.</summary>
    private void CheckRestoredPosition()
    {
        var count = _sceneSequences.Count;
        if (count == 0) return;
        // Short-circuiting matters here: the sequence index is proven valid before it is used to
        // reach the scene list. A sequence with no scenes fails the second test even at scene 0.
        if ((uint)_currentSequenceIndex < (uint)count && (uint)_currentSceneIndex < (uint)_sceneSequences[_currentSequenceIndex].sceneNames.Count) return;
        Log.Warning($"Manager_Scene: the saved position (sequence {_currentSequenceIndex}, scene {_currentSceneIndex}) is outside the scene sequences; starting over.");
        _currentSceneIndex = 0;
        _currentSequenceIndex = 0;
        // Picks the first sequence that is not a completed tutorial; if there is none, index 0
        // stands.
        for (var i = 0; i < count; i++)
        {
            if (IsCompletedTutorial(i)) continue;
            _currentSequenceIndex = i;
            break;
        }
    }

    private void SaveCurrentSequenceAndScene()
    {
        if (!canSaveLoadProgress) return;
        KeyValueStore.SetInt(_saveKEY + SEQUENCE_INDEX_KEY, _currentSequenceIndex);
        KeyValueStore.SetInt(_saveKEY + SEQUENCE_SCENE_INDEX_KEY, _currentSceneIndex);
    }

    /// <summary>
    /// Each key is read on its own, and a missing one leaves the current value. The result may not
    /// fit the lists, which is why Start calls CheckRestoredPosition afterwards.
    /// </summary>
    private void LoadSavedSequenceAndScene()
    {
        if (!canSaveLoadProgress || !isSaveGameEnabled) return;
        if (KeyValueStore.HasKey(_saveKEY + SEQUENCE_INDEX_KEY)) _currentSequenceIndex = KeyValueStore.GetInt(_saveKEY + SEQUENCE_INDEX_KEY, _currentSequenceIndex);
        if (KeyValueStore.HasKey(_saveKEY + SEQUENCE_SCENE_INDEX_KEY)) _currentSceneIndex = KeyValueStore.GetInt(_saveKEY + SEQUENCE_SCENE_INDEX_KEY, _currentSceneIndex);
    }

    private void SaveCurrentFakeProgress()
    {
        if (!canSaveLoadProgress) return;
        KeyValueStore.SetInt(_saveKEY + FAKE_PROGRESS_KEY, _fakeSceneProgress);
    }

    private void LoadSavedFakeProgress()
    {
        if (!canSaveLoadProgress || !isSaveGameEnabled || !KeyValueStore.HasKey(_saveKEY + FAKE_PROGRESS_KEY)) return;
        _fakeSceneProgress = KeyValueStore.GetInt(_saveKEY + FAKE_PROGRESS_KEY, _fakeSceneProgress);
    }

    private void SaveCompletedTutorials()
    {
        // Only storing is switched off: the list in memory still grows, so a finished tutorial is
        // skipped for the rest of this run and comes back in the next.
        if (canRepeatTutorial) return;
        Extension_StringArray.SetStringArray(_saveKEY + TUTORIAL_KEY, _completedTutorialSequenceNames);
    }

    private void LoadCompletedTutorials()
    {
        if (canRepeatTutorial || !isSaveGameEnabled) return;
        var stored = Extension_StringArray.GetStringArray(_saveKEY + TUTORIAL_KEY);
        if (stored.Count > 0) _completedTutorialSequenceNames = stored;
    }

    private void InstanceLoadScreen()
    {
        if (_loadScreenTemplate.IsAlive()) Instantiate(_loadScreenTemplate);
    }
}

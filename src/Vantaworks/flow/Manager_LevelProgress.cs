namespace Vantaworks;

/// <summary>
/// The level switcher of a game whose levels are objects of one scene: keeps the current level
/// (looping) and the count of finished levels (never looping), skips passed tutorial levels, shows
/// only the current level's object, and keeps both numbers in the key-value store.
/// </summary>
public class Manager_LevelProgress : Behaviour
{
    private const string LevelIndexKey = "_levelIndex";
    private const string LevelCounterKey = "_levelCounter";

    public static Manager_LevelProgress? instance;

    [SerializeField] private string _saveKey = "";

    public int currentLevel;
    public int levelCounter;

    [SerializeField] private bool saveAfterFinish;
    [SerializeField] private bool loadGameSave;
    [SerializeField] private List<LevelObject> levels = new();

    public SceneEvent onLevelLoaded = new();
    public SceneEvent onLevelFinished = new();
    public SceneEvent onGameSaved = new();
    public SceneEvent onGameLoaded = new();

    public IReadOnlyList<LevelObject> levelList => levels;

    public override void Awake() => instance = this;

    public override void Start()
    {
        LoadGame();
        InitializeLevel();
    }

    public void FinishLevel()
    {
        currentLevel += 1;
        if (currentLevel >= levels.Count) currentLevel = 0;
        levelCounter += 1;
        onLevelFinished.Invoke();
        if (!saveAfterFinish) return;
        KeyValueStore.SetInt(_saveKey + LevelIndexKey, currentLevel);
        KeyValueStore.SetInt(_saveKey + LevelCounterKey, levelCounter);
        onGameSaved.Invoke();
    }

    public void LoadCurrentLevel() => InitializeLevel();

    public void ResetSave(bool resetCurrentLevel, bool resetLevelCounter)
    {
        if (resetCurrentLevel) KeyValueStore.SetInt(_saveKey + LevelIndexKey, 0);
        if (resetLevelCounter) KeyValueStore.SetInt(_saveKey + LevelCounterKey, 0);
    }

    public int GetLevelCounter() => levelCounter;

    /// <summary>The ever-growing level number (the count of finished levels), not the list index.</summary>
    public int GetCurrentLevel() => levelCounter;

    /// <summary>The current level, or null when the index is outside the list.</summary>
    public LevelObject? GetCurrentLevelObject() => (uint)currentLevel < (uint)levels.Count ? levels[currentLevel] : null;

    private void LoadGame()
    {
        if (loadGameSave)
        {
            currentLevel = KeyValueStore.GetInt(_saveKey + LevelIndexKey, 0);
            levelCounter = KeyValueStore.GetInt(_saveKey + LevelCounterKey, 0);
        }
        onGameLoaded.Invoke();
    }

    private void InitializeLevel()
    {
        var i = 0;
        while (i < levels.Count)
        {
            var level = levels[i];
            if (i != currentLevel)
            {
                SetLevelActive(level, false);
                i++;
                continue;
            }
            if (level.isTutorial && i < levelCounter)
            {
                // A tutorial behind the player: hide it and walk again for the next level.
                SetLevelActive(level, false);
                currentLevel += 1;
                i = 0;
                continue;
            }
            SetLevelActive(level, true);
            i++;
        }
        onLevelLoaded.Invoke();
    }

    private static void SetLevelActive(LevelObject level, bool active)
    {
        if (level.levelRoot.IsAlive()) level.levelRoot.SetActive(active);
    }
}

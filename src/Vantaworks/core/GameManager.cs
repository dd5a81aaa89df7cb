using System.Globalization;

namespace Vantaworks;

/// <summary>
/// The one game manager of a playable scene: game state, score, coins and gems, the player and
/// enemy registry, named global objects and the events everything else listens to.
/// </summary>
public class GameManager : Behaviour
{
    public delegate void OnPlayDelegate();
    public delegate void OnWinDelegate();
    public delegate void OnLoseDelegate();
    public delegate void OnPauseDelegate();
    public delegate void OnWaitDelegate();
    public delegate void OnStopDelegate();
    public delegate void OnUpdateScoreDelegate();
    public delegate void OnUpdateCoinsDelegate();
    public delegate void OnUpdateGemsDelegate();
    public delegate void OnPlayerSetDelegate();
    public delegate void OnPlayerRemovedDelegate();
    public delegate void OnEnemySetDelegate(Transform enemy);
    public delegate void OnEnemyRemovedDelegate(Transform enemy);

    /// <summary>The most recently woken manager; never cleared, so test it with <c>IsAlive()</c>.</summary>
    public static GameManager? instance;

    public const string GAME_OPEN_KEY = "Last Game Open Date";

    /// <summary>Day count used when the game has never been started on this device (or the stored date is unreadable).</summary>
    public const int FirstStartDayCount = 9999999;

    /// <summary>
    /// Set by the scene sequence manager while it exists: answers whether saving is switched off.
    /// The manager only reports it at start-up.
    /// </summary>
    public static Func<bool>? isGlobalSaveDisabled;

    public GameState gameState = GameState.Pause;
    public float score;
    public float coins;
    public float gems;

    [Obsolete("Whole days since the last start; nothing in the game reads it.")]
    public int gameClosedDayCount;

    public bool canLoadCoinsOnStart = true;
    public bool canLoadGemOnStart = true;

    [SerializeField] private Transform? _playerTransform;
    [SerializeField] private List<Transform> _enemiesTransform = new();

    [Obsolete("Look objects up by reference instead.")]
    public List<GameObject> globalObjs = new();

    // Cannons join and leave these every round, and spawners when they stop: lists, not combined
    // delegates, with room for a level's worth of listeners from the start.
    private readonly ListenerList<OnPlayDelegate> _onPlay = new(ListenerRoom);
    private readonly ListenerList<OnWinDelegate> _onWin = new(ListenerRoom);
    private readonly ListenerList<OnLoseDelegate> _onLose = new(ListenerRoom);
    private const int ListenerRoom = 32;

    public event OnPlayDelegate? OnPlay
    {
        add => _onPlay.Add(value);
        remove => _onPlay.Remove(value);
    }

    public event OnWinDelegate? OnWin
    {
        add => _onWin.Add(value);
        remove => _onWin.Remove(value);
    }

    public event OnLoseDelegate? OnLose
    {
        add => _onLose.Add(value);
        remove => _onLose.Remove(value);
    }
    public event OnPauseDelegate? OnPause;
    public event OnWaitDelegate? OnWait;
    public event OnStopDelegate? OnStop;
    public event OnUpdateScoreDelegate? OnUpdateScore;
    public event OnUpdateCoinsDelegate? OnUpdateCoins;
    public event OnUpdateGemsDelegate? OnUpdateGems;
    public event OnPlayerSetDelegate? OnPlayerSet;
    public event OnPlayerRemovedDelegate? OnPlayerRemoved;
    public event OnEnemySetDelegate? OnEnemySet;
    public event OnEnemyRemovedDelegate? OnEnemyRemoved;

    /// <summary>The registered player, or null.</summary>
    public Transform? playerTransform => _playerTransform;

    /// <summary>The registered enemies in order of registration (the list itself).</summary>
    public List<Transform> enemiesTransform => _enemiesTransform;

    public override void Awake()
    {
        instance = this;
        if (canLoadCoinsOnStart) LoadCoins();
        if (canLoadGemOnStart) LoadGems();
    }

    public override void Start()
    {
        if (isGlobalSaveDisabled?.Invoke() == true) Log.Error("SAVE/LOAD PROGRESS IS DISABLE!");
        CalculateGameClosedDays();
        // Written only if the game keeps running for a second, so the count compares with the previous start.
        Invoke(nameof(SaveGameOpenDay), 1f);
    }

    public void PlayGame()
    {
        gameState = GameState.Play;
        _onPlay.Raise(static d => d());
    }

    public void PauseGame()
    {
        gameState = GameState.Pause;
        OnPause?.Invoke();
    }

    public void WaitGame()
    {
        gameState = GameState.Wait;
        OnWait?.Invoke();
    }

    public void StopGame()
    {
        gameState = GameState.Stop;
        OnStop?.Invoke();
    }

    public void WinGame()
    {
        if (IsFinal) return;
        gameState = GameState.Win;
        _onWin.Raise(static d => d());
    }

    public void LoseGame()
    {
        if (IsFinal) return;
        gameState = GameState.Lose;
        _onLose.Raise(static d => d());
    }

    private bool IsFinal => gameState is GameState.Win or GameState.Lose;

    /// <summary>Calls <see cref="PlayGame"/> once after <paramref name="delay"/> seconds of game time.</summary>
    public void PlayGameDelayed(float delay) => Invoke(nameof(PlayGame), delay);

    public void AddScore(float amount)
    {
        score += amount;
        OnUpdateScore?.Invoke();
    }

    public void AddCoins(float amount)
    {
        coins += amount;
        OnUpdateCoins?.Invoke();
    }

    public void AddGems(float amount)
    {
        gems += amount;
        OnUpdateGems?.Invoke();
    }

    public void SaveCoins() => KeyValueStore.SetFloat("coins", coins);

    public void SaveGems() => KeyValueStore.SetFloat("gems", gems);

    public void LoadCoins() => coins = KeyValueStore.GetFloat("coins", 0f);

    public void LoadGems() => gems = KeyValueStore.GetFloat("gems", 0f);

    public void ClearCoins()
    {
        KeyValueStore.SetFloat("coins", 0f);
        coins = 0f;
    }

    public void ClearGems()
    {
        KeyValueStore.SetFloat("gems", 0f);
        gems = 0f;
    }

    public void SetPlayer(Transform? newPlayerTransform)
    {
        _playerTransform = newPlayerTransform;
        if (newPlayerTransform.IsAlive()) OnPlayerSet?.Invoke();
        else OnPlayerRemoved?.Invoke();
    }

    public void AddEnemy(Transform newEnemyTransform)
    {
        if (_enemiesTransform.Contains(newEnemyTransform))
        {
            Log.Warning("Cannot add the transform `" + newEnemyTransform.name + "` as an enemy becausethat already exist as an enemy...");
            return;
        }
        _enemiesTransform.Add(newEnemyTransform);
        OnEnemySet?.Invoke(newEnemyTransform);
    }

    public void RemoveEnemy(Transform enemyTransformToRemove)
    {
        if (!_enemiesTransform.Remove(enemyTransformToRemove))
        {
            Log.Warning("Cannot remove `" + enemyTransformToRemove.name + "` because they don`t exist as enemy...");
            return;
        }
        OnEnemyRemoved?.Invoke(enemyTransformToRemove);
    }

#pragma warning disable CS0618 // the deprecated members are still served
    public GameObject? GetGlobalObj(string objName)
    {
        foreach (var obj in globalObjs)
        {
            if (obj.IsAlive() && obj.name == objName) return obj;
        }
        return null;
    }

    /// <summary>Whole days between the last start (as stored) and the start of today, truncated toward zero.</summary>
    public void CalculateGameClosedDays()
    {
        if (!KeyValueStore.HasKey(GAME_OPEN_KEY))
        {
            gameClosedDayCount = FirstStartDayCount;
            return;
        }
        var text = KeyValueStore.GetString(GAME_OPEN_KEY, "");
        if (!DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.AssumeLocal, out var lastOpen)) lastOpen = DateTime.MinValue;
        var days = (DateTime.Today - lastOpen).TotalDays;
        gameClosedDayCount = days >= int.MaxValue ? int.MaxValue : (int)Math.Truncate(days);
    }
#pragma warning restore CS0618

    /// <summary>Stores the present local date and time in the device's general date-and-time form.</summary>
    public void SaveGameOpenDay() => KeyValueStore.SetString(GAME_OPEN_KEY, DateTime.Now.ToString("G", CultureInfo.CurrentCulture));
}

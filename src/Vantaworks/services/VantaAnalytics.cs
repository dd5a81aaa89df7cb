using System.Globalization;

namespace Vantaworks;

/// <summary>
/// The one place through which the framework and the game report analytics. It knows no service:
/// it raises hooks that a service integration subscribes to, and it owns the player's analytics
/// level counter and the timing of each level attempt.
/// </summary>
public static class VantaAnalytics
{
    public const string SAVE_KEY = "current_level";

    private static int _currentLevel = 1;
    private static DateTime _levelStartDateTime;

    public static event Action<string>? OnRegisterEvent;
    public static event Action<string, float>? OnRegisterEventWithValue;

    /// <summary>currency, price in the currency's main unit, product id, receipt, signature.</summary>
    public static event Action<string, decimal, string, string, string>? OnRegisterIAPPurchase;

    public static event Action? OnRegisterProgressStart;
    public static event Action? OnRegisterProgressLose;
    public static event Action? OnRegisterProgressWin;

    public static int getCurrentLevel => _currentLevel;

    [StartupOperation(StartupMoment.AfterFirstSceneLoad)]
    public static void Initialize() => LoadSavedProgress();

    public static void RegisterEvent(string eventName) => OnRegisterEvent?.Invoke(eventName);

    public static void RegisterEvent(string eventName, float eventValue) => OnRegisterEventWithValue?.Invoke(eventName, eventValue);

    public static void RegisterIAPPurchase(string currency, decimal price, string id, string receipt, string signature) =>
        OnRegisterIAPPurchase?.Invoke(currency, price, id, receipt, signature);

    public static void RegisterLevelProgressStart()
    {
        SaveProgress();
        CountLevelStartTime();
        OnRegisterProgressStart?.Invoke();
    }

    public static void RegisterLevelProgressWin()
    {
        RegisterLevelTimeProgress();
        OnRegisterProgressWin?.Invoke();
        _currentLevel++;
        SaveProgress();
    }

    public static void RegisterLevelProgressLose(bool levelIncrementOnLose)
    {
        RegisterLevelTimeProgress();
        OnRegisterProgressLose?.Invoke();
        if (levelIncrementOnLose) _currentLevel++;
        SaveProgress();
    }

    public static string GetLevelProgressString() => "level_" + _currentLevel.ToString("D3", CultureInfo.InvariantCulture);

    /// <summary>Back to a fresh process: level 1, zero start time, no subscribers. For tests only.</summary>
    public static void ResetForTests()
    {
        _currentLevel = 1;
        _levelStartDateTime = default;
        OnRegisterEvent = null;
        OnRegisterEventWithValue = null;
        OnRegisterIAPPurchase = null;
        OnRegisterProgressStart = null;
        OnRegisterProgressLose = null;
        OnRegisterProgressWin = null;
    }

    private static void CountLevelStartTime() => _levelStartDateTime = DateTime.Now;

    private static void RegisterLevelTimeProgress()
    {
        var seconds = (float)(DateTime.Now - _levelStartDateTime).TotalSeconds;
        RegisterEvent(LevelTimeEventName(), seconds);
    }

    // The level's time event name, built once per level number rather than at every attempt's end.
    private static int _timeEventLevel;
    private static string? _timeEventName;

    private static string LevelTimeEventName()
    {
        if (_timeEventName is null || _timeEventLevel != _currentLevel)
        {
            _timeEventName = string.Create(CultureInfo.InvariantCulture, $"level_{_currentLevel:D3}:level_time");
            _timeEventLevel = _currentLevel;
        }
        return _timeEventName;
    }

    private static void SaveProgress() => KeyValueStore.SetInt(SAVE_KEY, _currentLevel);

    private static void LoadSavedProgress()
    {
        if (KeyValueStore.HasKey(SAVE_KEY)) _currentLevel = KeyValueStore.GetInt(SAVE_KEY, _currentLevel);
    }
}

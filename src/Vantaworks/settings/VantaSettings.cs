namespace Vantaworks;

/// <summary>
/// The player's sound and vibration switches: kept in the key-value store and applied to the whole
/// game through the global listener volume and the haptics library's global switch.
/// </summary>
public static class VantaSettings
{
    public const string SOUND_KEY = "SOUND_ENABLED";
    public const string VIBRATION_KEY = "VIBRATION_ENABLED";

    private static bool _soundEnabled = true;
    private static bool _vibrationEnabled = true;
    private static Action<bool>? _hapticsSwitch = Haptics.SetHapticsActive;

    /// <summary>
    /// The haptics library's global on/off switch (the platform's haptics by default). Plugging another
    /// in applies the current setting at once, so it may arrive after the settings were restored.
    /// </summary>
    public static Action<bool>? hapticsSwitch
    {
        get => _hapticsSwitch;
        set
        {
            _hapticsSwitch = value;
            value?.Invoke(_vibrationEnabled);
        }
    }

    /// <summary>The device's plain vibration (one short buzz); the platform's by default.</summary>
    public static Action? deviceVibrate = Haptics.Vibrate;

    public static bool soundEnabled => _soundEnabled;

    public static bool vibrationEnabled => _vibrationEnabled;

    public static void SwitchSound()
    {
        _soundEnabled = !_soundEnabled;
        StoreSettings();
        SetAudioOutputStatus();
    }

    public static void SwitchVibration()
    {
        _vibrationEnabled = !_vibrationEnabled;
        SetVibrationStatus();
        StoreSettings();
        if (_vibrationEnabled) deviceVibrate?.Invoke();
    }

    /// <summary>Back to a fresh process: both on, the platform's haptics plugged in. For tests only.</summary>
    public static void ResetForTests()
    {
        _soundEnabled = true;
        _vibrationEnabled = true;
        _hapticsSwitch = Haptics.SetHapticsActive;
        deviceVibrate = Haptics.Vibrate;
    }

    private static void SetAudioOutputStatus() => AudioListener.volume = _soundEnabled ? 1f : 0f;

    private static void SetVibrationStatus() => _hapticsSwitch?.Invoke(_vibrationEnabled);

    [StartupOperation(StartupMoment.AfterFirstSceneLoad)]
    private static void LoadStoredSettings()
    {
        if (KeyValueStore.HasKey(SOUND_KEY)) _soundEnabled = KeyValueStore.GetInt(SOUND_KEY) == 1;
        if (KeyValueStore.HasKey(VIBRATION_KEY)) _vibrationEnabled = KeyValueStore.GetInt(VIBRATION_KEY) == 1;
        SetAudioOutputStatus();
        SetVibrationStatus();
    }

    private static void StoreSettings()
    {
        KeyValueStore.SetInt(SOUND_KEY, _soundEnabled ? 1 : 0);
        KeyValueStore.SetInt(VIBRATION_KEY, _vibrationEnabled ? 1 : 0);
    }
}

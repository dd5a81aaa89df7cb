/*
 * Checks how VantaSettings restores, flips and stores the sound and vibration settings. The
 * constructor plugs in delegates that write to _device instead of real hardware, so a test can
 * read back which haptic calls were made and in what order. Tests seed KeyValueStore if they need
 * stored values, run the startup, then compare the volume, the recorded calls and the stored keys.
 * These settings are static, so they are reset both before and after a test.
 */
using Vantaworks.Tests.services;

namespace Vantaworks.Tests.settings;

public sealed class VantaSettingsTests : IDisposable
{
    private readonly TestHost _host = new();
    private readonly List<string> _device = [];

    public VantaSettingsTests()
    {
        Facades.Reset();
        // Half volume is neither of the results the tests expect, so a later 0 or 1 must have been
        // set by VantaSettings.
        AudioListener.volume = 0.5f;
        VantaSettings.hapticsSwitch = on => _device.Add("haptics " + (on ? "on" : "off"));
        VantaSettings.deviceVibrate = () => _device.Add("vibrate");
        // Assigning hapticsSwitch calls it at once with the current setting, so that entry is
        // dropped before a test starts counting.
        _device.Clear();
    }

    public void Dispose()
    {
        Facades.Reset();
        AudioListener.volume = 1f;
        _host.Dispose();
    }

    /// <summary>
    /// The fallback of -1 tells a missing key apart from a stored 0, which means off.
    /// </summary>
    private static (int sound, int vibration) Stored() =>
        (KeyValueStore.GetInt(VantaSettings.SOUND_KEY, -1), KeyValueStore.GetInt(VantaSettings.VIBRATION_KEY, -1));

    [Fact]
    public void AFirstRunAppliesBothDefaultsAndWritesNothing()
    {
        Facades.RunStartup(typeof(VantaSettings));
        Assert.Equal(1f, AudioListener.volume);
        Assert.Equal(["haptics on"], _device);
        Assert.False(KeyValueStore.HasKey("SOUND_ENABLED"));
        Assert.False(KeyValueStore.HasKey("VIBRATION_ENABLED"));
    }

    /// <summary>
    /// The row with 2 and 2 shows that a value other than 1 counts as off: volume 0 and haptics
    /// off.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0f, "haptics on")]
    [InlineData(1, 0, 1f, "haptics off")]
    [InlineData(2, 2, 0f, "haptics off")]
    public void StoredSettingsAreRestoredReadingOnlyOneAsOn(int sound, int vibration, float volume, string haptics)
    {
        KeyValueStore.SetInt("SOUND_ENABLED", sound);
        KeyValueStore.SetInt("VIBRATION_ENABLED", vibration);
        Facades.RunStartup(typeof(VantaSettings));
        Assert.Equal(volume, AudioListener.volume);
        Assert.Equal([haptics], _device);
    }

    [Fact]
    public void EachSoundSwitchFlipsTheVolumeAndWritesBothKeys()
    {
        Facades.RunStartup(typeof(VantaSettings));
        VantaSettings.SwitchSound();
        Assert.Equal(0f, AudioListener.volume);
        Assert.Equal((0, 1), Stored());

        // Wiping the store first means that the vibration key, which this switch does not change,
        // can only be back because SwitchSound writes both.
        KeyValueStore.DeleteAll();
        VantaSettings.SwitchSound();
        Assert.Equal(1f, AudioListener.volume);
        Assert.Equal((1, 1), Stored());
    }

    [Fact]
    public void TheVibrationSwitchConfirmsByVibratingOnlyWhenTurnedOn()
    {
        Facades.RunStartup(typeof(VantaSettings));
        _device.Clear();
        VantaSettings.SwitchVibration();
        Assert.Equal(["haptics off"], _device);
        Assert.Equal((1, 0), Stored());

        KeyValueStore.DeleteAll();
        VantaSettings.SwitchVibration();
        Assert.Equal(["haptics off", "haptics on", "vibrate"], _device);
        Assert.Equal((1, 1), Stored());
    }

    [Fact]
    public void AHapticsSwitchPluggedInLateGetsTheCurrentSetting()
    {
        KeyValueStore.SetInt("VIBRATION_ENABLED", 0);
        // With no switch plugged in, startup has nothing to call; the stored 0 must reach the
        // delegate when it is assigned later.
        VantaSettings.hapticsSwitch = null;
        Facades.RunStartup(typeof(VantaSettings));
        bool? haptics = null;
        VantaSettings.hapticsSwitch = on => haptics = on;
        Assert.False(haptics);
    }
}

/*
 * Checks that the sound and vibration toggles take their first state from VantaSettings and flip
 * the setting on each later change. Stored values go in before the settings start-up runs, the
 * toggles are built after it, and one frame lets the views bring them in line.
 */
using Vantaworks.Tests.services;

namespace Vantaworks.Tests.settings;

public sealed class SettingsToggleTests : IDisposable
{
    private readonly TestHost _host = new();

    public SettingsToggleTests()
    {
        Facades.Reset();
        _host.LoadEmptyScene();
    }

    public void Dispose()
    {
        Facades.Reset();
        // The sound setting changes this static volume, so full volume is put back for the tests
        // that follow.
        AudioListener.volume = 1f;
        _host.Dispose();
    }

    private Toggle NewToggle<TView>(bool shownAtFirst) where TView : Behaviour
    {
        var go = new GameObject(typeof(TView).Name);
        var toggle = go.AddComponent<Toggle>();
        // The starting state is chosen to disagree with the setting, so a view that did nothing
        // would be noticed.
        toggle.SetIsOnWithoutNotify(shownAtFirst);
        go.AddComponent<TView>();
        return toggle;
    }

    [Fact]
    public void TheSoundToggleShowsTheSettingAtStartAndFlipsItOnEveryChange()
    {
        KeyValueStore.SetInt("SOUND_ENABLED", 0);
        Facades.RunStartup(typeof(VantaSettings));
        var first = NewToggle<View_AudioMuteToggle>(true);
        var second = NewToggle<View_AudioMuteToggle>(true);
        _host.Frame();
        Assert.False(first.isOn);
        Assert.False(VantaSettings.soundEnabled);

        first.isOn = true;
        Assert.True(VantaSettings.soundEnabled);
        Assert.Equal(1f, AudioListener.volume);
        Assert.False(second.isOn);

        // The other toggle still shows the old state, so turning it on flips the setting back off.
        second.isOn = true;
        Assert.False(VantaSettings.soundEnabled);
    }

    [Fact]
    public void TheVibrationToggleShowsTheSettingAtStartAndFlipsItOnEveryChange()
    {
        var vibrations = 0;
        VantaSettings.deviceVibrate = () => vibrations++;
        Facades.RunStartup(typeof(VantaSettings));
        var toggle = NewToggle<View_VibrationToggle>(false);
        _host.Frame();
        // Bringing the toggle in line must not count as a change. If it did, the setting would now
        // be off and the next click would turn it on.
        Assert.True(toggle.isOn);

        toggle.isOn = false;
        Assert.False(VantaSettings.vibrationEnabled);
        toggle.isOn = true;
        Assert.True(VantaSettings.vibrationEnabled);
        // Only switching on buzzes; switching off is silent.
        Assert.Equal(1, vibrations);
        Assert.Equal(1, KeyValueStore.GetInt("VIBRATION_ENABLED"));
    }
}

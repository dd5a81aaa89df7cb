/*
 * Checks sound effects, music and the stored mute setting through the managers, with or without an
 * audio device. Helpers build managers with short synthesized clips and sources that do not play
 * by themselves, so each voice in AudioMixer comes from a request in the test. Tests then advance
 * the host clock to let clips run or end, and compare voice counts, source state and log lines.
 * The mixer's device is static and is cleared on both sides of each test.
 */
using Vantaworks.Tests.core;
using Vantaworks.Tests.services;

namespace Vantaworks.Tests.settings;

public sealed class SoundTests : IDisposable
{
    private readonly TestHost _host = new();

    public SoundTests()
    {
        Facades.Reset();
        AudioMixer.device = null;
        _host.LoadEmptyScene();
    }

    public void Dispose()
    {
        AudioMixer.device = null;
        Facades.Reset();
        _host.Dispose();
    }

    /// <summary>
    /// The default of 0.3 seconds is short enough for an advance of half a second to end the clip.
    /// </summary>
    private static AudioClip Clip(string name, float seconds = 0.3f) =>
        AudioClip.Synthesize(name, seconds, t => 0.2f * MathF.Sin(t * 440f * MathF.Tau), 8000);

    private static AudioSource Source(string name)
    {
        var source = new GameObject(name).AddComponent<AudioSource>();
        source.playOnAwake = false;
        return source;
    }

    /// <summary>
    /// The order matters because tests also play by position: 0 is "hit", 1 is "boing" and 2 has a
    /// name but no clip. Passing false leaves out the AudioSource, which takes away the manager's
    /// own output for global sounds.
    /// </summary>
    private static Manager_Audio AudioManager(bool withSource = true) =>
        Designer.Spawn("Audio Manager", go =>
        {
            if (withSource) go.AddComponent<AudioSource>().playOnAwake = false;
            var m = go.AddComponent<Manager_Audio>();
            m.audios.Add(new Audio("hit", Clip("hit")));
            m.audios.Add(new Audio("boing", Clip("boing")));
            m.audios.Add(new Audio("empty", null));
        }).GetComponent<Manager_Audio>()!;

    private static Behaviour_LocalSoundTrigger Trigger(AudioSource? local) =>
        Designer.Spawn("Trigger", go => go.AddComponent<Behaviour_LocalSoundTrigger>().With("_localAudioSource", local))
            .GetComponent<Behaviour_LocalSoundTrigger>()!;

    /// <summary>
    /// Voices are counted by the mixer and not by the device, so both rows must give the same
    /// numbers.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void OnASilentSourceTheSecondOfTwoPlainRequestsIsDroppedAndSimultaneousOnesBothPlay(bool withDevice)
    {
        var device = withDevice ? new FakeAudioDevice() : null;
        AudioMixer.device = device;
        AudioManager();
        var local = Source("Hero");
        var trigger = Trigger(local);

        trigger.PlayLocalSound("hit");
        trigger.PlayLocalSound("hit");
        Assert.True(local.isPlaying);
        // The plain request is dropped while the source is still playing, leaving one voice.
        Assert.Equal(1, AudioMixer.voiceCount);

        _host.Advance(0.5f);
        Assert.False(local.isPlaying);
        trigger.PlayLocalSoundSimultaneous("hit");
        trigger.PlayLocalSoundSimultaneous("hit");
        Assert.Equal(2, AudioMixer.voiceCount);
        // One plain and two simultaneous plays make three; the dropped request never reached the
        // device.
        if (device is not null) Assert.Equal(["hit", "hit", "hit"], device.played);
        Assert.Empty(_host.log.lines);
    }

    /// <summary>
    /// Each row holds a call, the single log line it should produce, and the source that should
    /// play. A null message means the log stays empty and a null source means silence. Without a
    /// local source, a request by name falls back to the manager's own source, while one by
    /// position is an error. Positions outside 0 to 2 are ignored without a log line.
    /// </summary>
    public static TheoryData<string, Action<Manager_Audio, AudioSource>, LogLevel?, string?, string?> Failures => new()
    {
        { "unknown name, global", (m, l) => m.PlaySFX("boom", true, false, l), LogLevel.Error, "AudioClip boom não foi encontrado!", null },
        { "unknown name, local", (m, l) => m.PlaySFX("boom", false, false, l), LogLevel.Error, "AudioClip boomnão foi encontrado!", null },
        { "by name, no local source", (m, _) => m.PlaySFX("hit", false, false, null), null, null, "Audio Manager" },
        { "by position, no local source", (m, _) => m.PlaySFX(0, false, false, null), LogLevel.Error, "Local Audio Source não especificado/encontrado.", null },
        { "by position, local", (m, l) => m.PlaySFX(1, false, true, l), null, null, "Local" },
        { "by position, entry without clip", (m, l) => m.PlaySFX(2, true, false, l), LogLevel.Info, "Cannot find AudioClip of id 2 at {name}", null },
        { "position -1", (m, l) => m.PlaySFX(-1, true, false, l), null, null, null },
        { "position past the end", (m, l) => m.PlaySFX(3, true, false, l), null, null, null },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void FailuresAreOneLineAndNothingPlays(string _, Action<Manager_Audio, AudioSource> call, LogLevel? level, string? message, string? playsOn)
    {
        var manager = AudioManager();
        var local = Source("Local");
        // Lines written while the objects were being set up must not count towards the one line
        // expected from the call.
        _host.log.Clear();
        call(manager, local);
        if (message is null) Assert.Empty(_host.log.lines);
        else Assert.Equal([(level!.Value, message.Replace("{name}", manager.gameObject.name, StringComparison.Ordinal))], _host.log.lines);
        Assert.Equal(playsOn is null ? 0 : 1, AudioMixer.voiceCount);
        if (playsOn == "Local") Assert.True(local.isPlaying);
        if (playsOn == "Audio Manager") Assert.True(manager.globalFx!.isPlaying);
    }

    [Fact]
    public void MissingManagersAndSourcesAreReportedOnceAndNothingThrows()
    {
        var trigger = Trigger(null);
        trigger.PlayLocalSound("hit");
        trigger.PlayLocalSound("hit");
        // Two requests without a manager give one warning, so repeated triggers do not fill the
        // log.
        Assert.Single(_host.log.warnings);

        // The manager of a scene that has gone does not count.
        var manager = AudioManager(withSource: false);
        trigger.PlayLocalSound("hit");
        Assert.Equal(["Local Audio Source não especificado/encontrado."], _host.log.errors);
        _host.log.Clear();
        manager.PlaySFX("hit", true, false, null);
        manager.PlaySFX(0, true, false, null);
        // The request by name and the one by position both fail for lack of a global source, yet
        // together they log one error.
        Assert.Single(_host.log.errors);
        Assert.Equal(0, AudioMixer.voiceCount);

        EngineObject.Destroy(manager.gameObject);
        // Destruction takes effect with the frame, so without it the manager could still be found.
        _host.Frame();
        _host.log.Clear();
        Trigger(Source("Other")).PlayLocalSound("hit");
        // This is a new trigger, so the earlier trigger's warning does not silence it.
        Assert.Single(_host.log.warnings);
    }

    private static Manager_Music MusicManager() =>
        Designer.Spawn("Music Manager", go =>
        {
            go.AddComponent<AudioSource>().playOnAwake = false;
            var m = go.AddComponent<Manager_Music>();
            m.musics.Add(new Music("menu", Clip("menu", 2f)));
            m.musics.Add(new Music("level", Clip("level", 2f)));
        }).GetComponent<Manager_Music>()!;

    [Fact]
    public void ChangeMusicLeavesTheSameMusicAloneAndKeepsPlayingOnAnUnknownName()
    {
        var music = MusicManager();
        var source = music._audioSource!;
        music.ChangeMusic("menu", true);
        _host.Advance(0.5f);
        music.ChangeMusic("menu", false);
        // Asking for the current music again neither restarts it nor applies the new loop
        // argument: the position stays near 0.5 seconds and looping remains on.
        Assert.InRange(source.time, 0.45f, 0.55f);
        Assert.True(source.loop);

        source.Stop();
        music.ChangeMusic("menu");
        // The same name does not restart music that was stopped, because the clip is still the
        // current one.
        Assert.False(source.isPlaying);

        music.ChangeMusic("level", false);
        _host.Advance(0.2f);
        music.ChangeMusic("x", true);
        Assert.Equal(["Cannot find music with name x"], _host.log.errors);
        Assert.True(source.isPlaying);
        // The unknown name is rejected before anything changes: "level" plays on and its loop flag
        // stays false, although true was passed. Its 2 second clip has not run out after 0.2
        // seconds.
        Assert.Equal("level", source.clip!.name);
        Assert.False(source.loop);
    }

    // Starts its scene's music while waking, before the settings are restored.
    private sealed class EarlyMusic : Behaviour
    {
        public override void Awake() => GetComponent<Manager_Music>()!.ChangeMusic("menu", true);
    }

    [Fact]
    public void AStoredSoundOffMutesMusicStartedBeforeTheSettingsAreRestored()
    {
        var device = new FakeAudioDevice();
        AudioMixer.device = device;
        KeyValueStore.SetInt(VantaSettings.SOUND_KEY, 0);
        var music = Designer.Spawn("Music Manager", go =>
        {
            go.AddComponent<AudioSource>().playOnAwake = false;
            go.AddComponent<Manager_Music>().musics.Add(new Music("menu", Clip("menu", 2f)));
            // Added after Manager_Music and its entry, so both exist when this component wakes and
            // asks for "menu".
            go.AddComponent<EarlyMusic>();
        }).GetComponent<Manager_Music>()!;
        // The clip has already reached the device here, before the stored setting is applied.
        Assert.Equal(["menu"], device.played);

        Facades.RunStartup(typeof(VantaSettings));
        _host.Frame();
        Assert.True(music._audioSource!.isPlaying);
        // Muting works through the master volume and does not stop the source, so music that
        // started early goes on playing silently.
        Assert.Equal(0f, device.master);
    }
}

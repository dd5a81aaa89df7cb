/*
 * Plays clips through raylib and tracks each playing instance as a numbered voice. Open is the way
 * to get an instance; Play loads or reuses the clip's sound, makes an alias of it and returns an
 * id that the other voice methods take. Update has to be called regularly, since looping depends
 * on it. Aliases borrow their sound's samples, so Dispose releases voices before sounds and closes
 * the device last.
 */
using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Vantaworks.Desktop;

/// <summary>Sound through raylib's mixer: one sound per clip, an alias of it per voice.</summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice, IDisposable
{
    private sealed class Voice
    {
        public Sound sound;
        public bool loop;
        public bool paused;
    }

    // Keyed by the clip, or for recipe clips by their shared samples, so clips of one recipe share one sound.
    private readonly Dictionary<object, (Sound sound, int version)> _clips = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// An entry owns its alias and stays after the sound has run out, until Stop or Dispose
    /// releases it.
    /// </summary>
    private readonly Dictionary<int, Voice> _voices = new();
    /// <summary>
    /// Ids rise from 0 and are not handed out again after Stop, so a stale id does not reach a
    /// newer voice.
    /// </summary>
    private int _next;

    private RaylibAudioDevice()
    {
    }

    /// <summary>Opens the sound card; null, with one information line, when there is none.</summary>
    public static RaylibAudioDevice? Open()
    {
        // Without a card the sound libraries' own complaints would be dozens of lines; one is enough.
        QuietNativeErrors.Run(RL.InitAudioDevice);
        if (!RL.IsAudioDeviceReady())
        {
            Log.Info("no audio device: sound off");
            return null;
        }
        return new RaylibAudioDevice();
    }

    /// <summary>
    /// Returns -1 when the clip has no playable sound; the voice methods ignore that id, as they do
    /// any unknown one.
    /// </summary>
    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        if (!TryGetSound(clip, out var sound)) return -1;
        var alias = RL.LoadSoundAlias(sound);
        RL.SetSoundVolume(alias, volume);
        // Pitch loses its sign and is held to at least 0.01: -1.5 plays at 1.5, and 0 at 0.01.
        RL.SetSoundPitch(alias, MathF.Max(0.01f, MathF.Abs(pitch)));
        RL.PlaySound(alias);
        var id = _next++;
        _voices[id] = new Voice { sound = alias, loop = loop };
        return id;
    }

    public void Stop(int voice)
    {
        if (!_voices.Remove(voice, out var v)) return;
        RL.StopSound(v.sound);
        RL.UnloadSoundAlias(v.sound);
    }

    public void SetPaused(int voice, bool paused)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        // Remembered for Update, because raylib reports a paused sound as not playing and a paused
        // loop would otherwise be restarted.
        v.paused = paused;
        if (paused) RL.PauseSound(v.sound);
        else RL.ResumeSound(v.sound);
    }

    public void SetVolume(int voice, float volume)
    {
        if (_voices.TryGetValue(voice, out var v)) RL.SetSoundVolume(v.sound, volume);
    }

    public void SetPitch(int voice, float pitch)
    {
        if (_voices.TryGetValue(voice, out var v)) RL.SetSoundPitch(v.sound, MathF.Max(0.01f, MathF.Abs(pitch)));
    }

    public void SetMasterVolume(float volume) => RL.SetMasterVolume(volume);

    public void Update()
    {
        // Raylib sounds do not loop: start a looping voice again when it runs out.
        foreach (var v in _voices.Values)
        {
            if (v.loop && !v.paused && !RL.IsSoundPlaying(v.sound)) RL.PlaySound(v.sound);
        }
    }

    private bool TryGetSound(AudioClip clip, out Sound sound)
    {
        var key = clip.soundIdentity;
        // The version counts only when the clip is its own key; sounds under a shared identity are
        // stored as version 0.
        var version = ReferenceEquals(key, clip) ? clip.version : 0;
        if (_clips.TryGetValue(key, out var cached) && cached.version == version)
        {
            sound = cached.sound;
            return sound.FrameCount > 0;
        }
        // On a first request cached is the default value with no frames, so there is nothing to
        // unload; after a version change it holds the outdated sound.
        if (cached.sound.FrameCount > 0) RL.UnloadSound(cached.sound);
        sound = clip.sampleData.Length > 0 ? FromSamples(clip) : RL.LoadSound(clip.fullPath);
        // Failures are stored too, so later plays of the same version return false without another
        // load or log line.
        _clips[key] = (sound, version);
        if (sound.FrameCount > 0) return true;
        Log.Error($"Audio clip '{clip.name}' could not be loaded for playing.");
        return false;
    }

    private static Sound FromSamples(AudioClip clip)
    {
        var data = clip.sampleData;
        if (data.Length == 0) return default;
        var pcm = (short*)NativeMemory.Alloc((nuint)(data.Length * sizeof(short)));
        try
        {
            // Clamping first keeps the cast within 16 bits: 1 becomes 32767, and 3.0 does as well.
            for (var i = 0; i < data.Length; i++) pcm[i] = (short)(Math.Clamp(data[i], -1f, 1f) * short.MaxValue);
            // The count is per channel: 88,200 stereo values make 44,100.
            var wave = new Wave
            {
                SampleCount = (uint)(data.Length / clip.channels),
                SampleRate = (uint)clip.frequency,
                SampleSize = 16,
                Channels = (uint)clip.channels,
                Data = pcm,
            };
            return RL.LoadSoundFromWave(wave);
        }
        finally
        {
            // Raylib has copied the samples into its own buffer by now, so the temporary one can
            // go, also when loading throws.
            NativeMemory.Free(pcm);
        }
    }

    public void Dispose()
    {
        foreach (var v in _voices.Values)
        {
            RL.StopSound(v.sound);
            RL.UnloadSoundAlias(v.sound);
        }
        _voices.Clear();
        foreach (var (sound, _) in _clips.Values)
        {
            if (sound.FrameCount > 0) RL.UnloadSound(sound);
        }
        _clips.Clear();
        RL.CloseAudioDevice();
    }
}

/*
 * Keeps one list of playing voices and ages them by the frame clock, passing changes on to a sound
 * device if one is set. AudioSource starts, pauses and stops voices here, and each frame the
 * registered system calls Advance, which moves positions, ends finished voices and sends changed
 * levels and pitches. Timing comes from clip length alone, so a voice the device refused still
 * runs its full time. Voice objects are recycled through a pool: Start takes one and End gives it
 * back.
 */
namespace Vantaworks.Platform;

/// <summary>
/// Every voice that plays, its clock and its level. Without a device it stays silent but keeps
/// time, so sources report playing for exactly as long as their clips last.
/// </summary>
public static class AudioMixer
{
    /// <summary>
    /// Position counts seconds of clip, not of real time. A negative handle means the device holds
    /// no such voice, so device calls for it are skipped.
    /// </summary>
    private sealed class Voice
    {
        public AudioSource? owner;
        public AudioClip clip = null!;
        public float position;
        public bool loop;
        public bool oneShot;
        public bool paused;
        public float volumeScale = 1f;
        public int handle = -1;
        public float sentVolume = -1f;
        public float sentPitch = -1f;
    }

    private sealed class MixerSystem : IFrameSystem
    {
        public int order => SystemOrder.Audio;

        public void OnFixedStep(float step)
        {
        }

        public void OnFrameUpdate() => Advance(Time.unscaledDeltaTime);

        public void OnFrameEnd()
        {
        }

        public void OnEngineReset()
        {
            StopAll();
            // These are static and would otherwise carry their values across an engine reset.
            AudioListener.volume = 1f;
            AudioListener.pause = false;
        }
    }

    private static readonly List<Voice> Voices = new(32);
    private static readonly Stack<Voice> Pool = new(32);
    private static readonly MixerSystem System = new();
    private static IAudioDevice? _device;
    private static float _sentMaster = -1f;

    static AudioMixer() => EnsureRegistered();

    /// <summary>The sound output; null plays silently.</summary>
    public static IAudioDevice? device
    {
        get => _device;
        set
        {
            _device = value;
            // Lies outside the 0 to 1 range of the listener's volume, so the next Advance is sure
            // to send the level to the new device.
            _sentMaster = -1f;
        }
    }

    /// <summary>Voices playing now (paused ones included).</summary>
    public static int voiceCount => Voices.Count;

    internal static void EnsureRegistered()
    {
        Engine.EnsureSystem(System);
    }

    internal static void Start(AudioSource owner, AudioClip clip, bool oneShot, float volumeScale)
    {
        EnsureRegistered();
        if (!clip.isValid)
        {
            Log.Warning($"Audio clip '{clip.name}' has no sound to play.");
            return;
        }
        // A pooled voice still holds its old values, so a field added to Voice must be set here
        // too.
        var v = Pool.Count > 0 ? Pool.Pop() : new Voice();
        v.owner = owner;
        v.clip = clip;
        v.position = 0f;
        // Copied once: changing the source's loop flag later does not affect this voice, whereas
        // volume and pitch are reread while it plays.
        v.loop = !oneShot && owner.loop;
        v.oneShot = oneShot;
        v.paused = false;
        v.volumeScale = volumeScale;
        v.sentVolume = Level(v);
        v.sentPitch = owner.pitch;
        v.handle = -1;
        if (_device is not null)
        {
            try
            {
                v.handle = _device.Play(clip, v.sentVolume, v.sentPitch, v.loop);
            }
            catch (Exception e)
            {
                Log.Error($"Playing '{clip.name}' failed: {e.Message}");
            }
        }
        // Added even when the device failed or returned −1, so the source still reports playing
        // for the clip's length.
        Voices.Add(v);
    }

    /// <summary>Stops the source's voices: its main voice, and its one-shots too when <paramref name="oneShots"/>.</summary>
    internal static void Stop(AudioSource owner, bool oneShots)
    {
        for (var i = Voices.Count - 1; i >= 0; i--)
        {
            var v = Voices[i];
            if (ReferenceEquals(v.owner, owner) && (oneShots || !v.oneShot)) End(i);
        }
    }

    internal static void SetPaused(AudioSource owner, bool paused)
    {
        foreach (var v in Voices)
        {
            // One-shots are left running, so a paused source can still count as playing until they
            // end.
            if (!ReferenceEquals(v.owner, owner) || v.oneShot || v.paused == paused) continue;
            v.paused = paused;
            if (v.handle >= 0) _device?.SetPaused(v.handle, paused);
        }
    }

    internal static bool IsPlaying(AudioSource owner)
    {
        foreach (var v in Voices)
        {
            if (ReferenceEquals(v.owner, owner) && !v.paused) return true;
        }
        return false;
    }

    internal static bool HasMainVoice(AudioSource owner, out float position)
    {
        foreach (var v in Voices)
        {
            if (!ReferenceEquals(v.owner, owner) || v.oneShot) continue;
            position = v.position;
            return true;
        }
        position = 0f;
        return false;
    }

    internal static void Advance(float dt)
    {
        var dev = _device;
        var paused = AudioListener.pause;
        var master = AudioListener.volume;
        if (dev is not null && master != _sentMaster)
        {
            _sentMaster = master;
            dev.SetMasterVolume(master);
        }
        // Runs backwards because End removes the entry at i, which shifts only voices already
        // visited.
        for (var i = Voices.Count - 1; i >= 0; i--)
        {
            var v = Voices[i];
            if (v.owner is null || v.owner._destroyed)
            {
                End(i);
                continue;
            }
            if (v.paused || paused) continue;
            var pitch = v.owner.pitch;
            // Pitch scales the clock: a 3 second clip at pitch 2 ends after 1.5 seconds. Negative
            // pitch counts by its size, and at pitch 0 the voice stays where it is until stopped.
            v.position += dt * MathF.Abs(pitch);
            var length = v.clip.length;
            if (v.position >= length)
            {
                if (!v.loop)
                {
                    End(i);
                    continue;
                }
                // Keeps the overshoot so loops do not drift: in a 2 second clip, 2.2 wraps to 0.2.
                v.position = length > 0f ? v.position % length : 0f;
            }
            if (dev is null || v.handle < 0) continue;
            var level = Level(v);
            if (level != v.sentVolume)
            {
                v.sentVolume = level;
                dev.SetVolume(v.handle, level);
            }
            if (pitch != v.sentPitch)
            {
                v.sentPitch = pitch;
                dev.SetPitch(v.handle, pitch);
            }
        }
        if (dev is null) return;
        try
        {
            dev.Update();
        }
        catch (Exception e)
        {
            Log.Error($"The audio device failed: {e.Message}");
        }
    }

    private static float Level(Voice v)
    {
        // Owner is set for every listed voice, since End clears it only after removal.
        var o = v.owner!;
        return o.mute ? 0f : Mathf.Clamp01(o.volume * v.volumeScale);
    }

    private static void End(int index)
    {
        var v = Voices[index];
        Voices.RemoveAt(index);
        if (v.handle >= 0) _device?.Stop(v.handle);
        // Cleared so that a pooled voice does not keep its source and clip in memory.
        v.owner = null;
        v.clip = null!;
        Pool.Push(v);
    }

    /// <summary>Stops every voice.</summary>
    public static void StopAll()
    {
        for (var i = Voices.Count - 1; i >= 0; i--) End(i);
    }
}

namespace Vantaworks.Platform;

/// <summary>
/// Plays clips: one main clip (<see cref="Play"/>, looping or not) and any number of one-shots on
/// top. It is playing while its main clip or a one-shot sounds.
/// </summary>
public sealed class AudioSource : Behaviour
{
    [SerializeField] private AudioClip? _clip;
    [SerializeField] private float _volume = 1f;
    [SerializeField] private float _pitch = 1f;
    [SerializeField] private bool _loop;
    [SerializeField] private bool _mute;
    [SerializeField] private bool _playOnAwake = true;

    private bool _paused;

    public AudioClip? clip
    {
        get => _clip;
        set => _clip = value;
    }

    public float volume
    {
        get => _volume;
        set => _volume = float.IsFinite(value) ? Mathf.Clamp01(value) : _volume;
    }

    /// <summary>Speed of playback; 1 is as recorded.</summary>
    public float pitch
    {
        get => _pitch;
        set => _pitch = float.IsFinite(value) ? Math.Clamp(value, -3f, 3f) : _pitch;
    }

    public bool loop
    {
        get => _loop;
        set => _loop = value;
    }

    public bool mute
    {
        get => _mute;
        set => _mute = value;
    }

    /// <summary>Start the clip whenever the source is enabled.</summary>
    public bool playOnAwake
    {
        get => _playOnAwake;
        set => _playOnAwake = value;
    }

    public bool isPlaying => AudioMixer.IsPlaying(this);

    /// <summary>Seconds into the main clip.</summary>
    public float time => AudioMixer.HasMainVoice(this, out var position) ? position : 0f;

    /// <summary>(Re)starts the main clip.</summary>
    public void Play()
    {
        AudioMixer.Stop(this, oneShots: false);
        _paused = false;
        if (!_clip.IsAlive())
        {
            Log.Warning($"The audio source on '{name}' has no clip to play.");
            return;
        }
        if (!isActiveAndEnabled)
        {
            Log.Warning($"Cannot play '{_clip.name}': the audio source on '{name}' is disabled.");
            return;
        }
        AudioMixer.Start(this, _clip, oneShot: false, 1f);
    }

    /// <summary>Plays <paramref name="oneShotClip"/> once on top of whatever this source plays.</summary>
    public void PlayOneShot(AudioClip? oneShotClip, float volumeScale = 1f)
    {
        if (!oneShotClip.IsAlive())
        {
            Log.Warning($"PlayOneShot on '{name}' was given no clip.");
            return;
        }
        if (!isActiveAndEnabled)
        {
            Log.Warning($"Cannot play '{oneShotClip.name}': the audio source on '{name}' is disabled.");
            return;
        }
        AudioMixer.Start(this, oneShotClip, oneShot: true, float.IsFinite(volumeScale) ? MathF.Max(0f, volumeScale) : 1f);
    }

    /// <summary>Stops the main clip; one-shots play out.</summary>
    public void Stop()
    {
        _paused = false;
        AudioMixer.Stop(this, oneShots: false);
    }

    public void Pause()
    {
        _paused = true;
        AudioMixer.SetPaused(this, true);
    }

    public void UnPause()
    {
        if (!_paused) return;
        _paused = false;
        AudioMixer.SetPaused(this, false);
    }

    public override void OnEnable()
    {
        if (_playOnAwake && _clip.IsAlive()) Play();
    }

    public override void OnDisable() => AudioMixer.Stop(this, oneShots: true);

    internal override void OnEngineDestroy() => AudioMixer.Stop(this, oneShots: true);

    internal override void OnEngineReuse() => _paused = false;
}

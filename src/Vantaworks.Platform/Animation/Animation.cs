namespace Vantaworks.Platform;

/// <summary>
/// Legacy playback of single clips from an animation file (content/animations/): a default clip
/// played at start, a speed per clip, play by name. A clip played once stops on its last pose.
/// </summary>
public sealed class Animation : Behaviour
{
    [SerializeField] private string _source = "";
    [SerializeField] private string _clip = "";
    [SerializeField] private bool _playAutomatically = true;

    private AnimatorController? _library;
    private PoseBuffer? _pose;
    private AnimationState[] _states = [];
    private AnimationState? _playing;
    private bool _built;
    private bool _autoPlayed;

    /// <summary>The default clip, or null.</summary>
    public AnimationClip? clip
    {
        get
        {
            EnsureBuilt();
            return this[_clip]?.clip;
        }
    }

    public bool playAutomatically
    {
        get => _playAutomatically;
        set => _playAutomatically = value;
    }

    public bool isPlaying => _playing is not null;

    /// <summary>The state of the clip named <paramref name="clipName"/>, or null.</summary>
    public AnimationState? this[string clipName]
    {
        get
        {
            EnsureBuilt();
            foreach (var s in _states) if (s.name == clipName) return s;
            return null;
        }
    }

    public IReadOnlyList<AnimationState> states
    {
        get
        {
            EnsureBuilt();
            return _states;
        }
    }

    /// <summary>Uses the clips of <paramref name="library"/> (code-built content and tests).</summary>
    public void SetSource(AnimatorController library, string defaultClip)
    {
        _library = library;
        _clip = defaultClip;
        _built = false;
        EnsureBuilt();
    }

    public override void Awake() => EnsureBuilt();

    public override void OnEnable() => AnimatorSystem.instance.Add(this);

    public override void Start()
    {
        if (_playAutomatically && !_autoPlayed)
        {
            _autoPlayed = true;
            Play();
        }
    }

    public override void OnDisable() => AnimatorSystem.instance.Remove(this);

    public override void OnDestroy() => AnimatorSystem.instance.Remove(this);

    /// <summary>Plays the default clip from its start.</summary>
    public bool Play() => Play(_clip);

    /// <summary>Plays the clip named <paramref name="clipName"/> from its start; false, with a warning, when there is none.</summary>
    public bool Play(string clipName)
    {
        var s = this[clipName];
        if (s is null)
        {
            Log.Warning($"Animation on '{gameObject.name}': no clip '{clipName}'.");
            return false;
        }
        if (_playing is not null) _playing.enabled = false;
        _playing = s;
        s.enabled = true;
        s.time = 0f;
        AnimatorSystem.instance.Add(this);
        return true;
    }

    public bool IsPlaying(string clipName) => _playing is not null && _playing.name == clipName;

    public void Stop()
    {
        if (_playing is null) return;
        _playing.enabled = false;
        _playing = null;
    }

    private void EnsureBuilt()
    {
        if (_built) return;
        _built = true;
        if (_library is null && !string.IsNullOrEmpty(_source)) _library = AnimatorController.Load(_source);
        if (_library is null)
        {
            _states = [];
            _pose = null;
            return;
        }
        var list = new List<AnimationState>();
        foreach (var c in _library.clips) list.Add(new AnimationState(c));
        _states = list.ToArray();
        _pose = new PoseBuffer(transform, _library.animatedPaths, $"Animation '{_library.name}' on '{gameObject.name}'");
        if (_clip.Length > 0 && this[_clip] is null) Log.Warning($"Animation on '{gameObject.name}': default clip '{_clip}' is not in '{_library.name}'.");
    }

    internal void Evaluate(float deltaTime)
    {
        var s = _playing;
        if (s is null || _pose is null) return;
        s.time += deltaTime * s.speed;
        var c = s.clip;
        if (!c.loop && (s.time >= c.length || s.time < 0f))
        {
            _pose.WriteClip(c, Math.Clamp(s.time, 0f, c.length));
            Stop();
            return;
        }
        _pose.WriteClip(c, c.WrapTime(s.time));
    }
}

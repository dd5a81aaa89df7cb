namespace Vantaworks.Platform;

/// <summary>
/// A running tween or delayed call. The setters chain and may be called at any time while it
/// is active; once it has completed or been killed the handle only reports <see cref="isActive"/>
/// false and every call on it does nothing.
/// </summary>
public abstract class Tween
{
    // Float frame times summed over a second fall a hair short of it.
    private const double EndTolerance = 1e-6;

    private readonly object? _subject;
    private object? _link;
    private Action? _onComplete;
    private Action? _onUpdate;
    private Ease _ease;
    private float _duration;
    private float _delay;
    private int _loops = 1;
    private LoopType _loopType;
    private double _elapsed;
    private long _zeroCycles;
    private bool _started;
    private bool _paused;
    private bool _ignoreTimeScale;
    internal bool _active;
    // In the system's list (an ended tween stays there until the list is next swept).
    internal bool _listed;

    /// <param name="subject">The object the tween acts on; when it is an engine object that gets destroyed, the tween dies quietly.</param>
    private protected Tween(float duration, object? subject, bool live = true)
    {
        _duration = ValidSeconds(duration, "duration");
        _subject = subject;
        _ease = Tweens.defaultEase;
        if (!live) return;
        _active = true;
        TweenSystem.instance.Add(this);
    }

    /// <summary>True until the tween completes or is killed.</summary>
    public bool isActive => _active;

    /// <summary>True while active and not paused.</summary>
    public bool isPlaying => _active && !_paused;

    /// <summary>Seconds of one cycle, without the delay.</summary>
    public float duration => _duration;

    public float delay => _delay;

    public Ease ease => _ease;

    /// <summary>True when the tween counts real time rather than scaled game time.</summary>
    public bool ignoreTimeScale => _ignoreTimeScale;

    /// <summary>The object set by <see cref="SetTarget"/>, or else the object the tween acts on (none for numbers and delayed calls).</summary>
    public object? target => _link ?? _subject;

    /// <summary>Called once when the tween reaches its end or is killed with completion. Replaces an earlier callback.</summary>
    public Tween OnComplete(Action? action)
    {
        if (_active) _onComplete = action;
        return this;
    }

    /// <summary>Called after every step that changed the value. Replaces an earlier callback.</summary>
    public Tween OnUpdate(Action? action)
    {
        if (_active) _onUpdate = action;
        return this;
    }

    public Tween SetEase(Ease ease)
    {
        if (_active) _ease = ease;
        return this;
    }

    /// <summary>Seconds to wait before the tween starts and reads its start value. No effect once it has started.</summary>
    public Tween SetDelay(float seconds)
    {
        if (_active && !_started) _delay = ValidSeconds(seconds, "delay");
        return this;
    }

    /// <summary>True: count real time, so a time scale of 0 does not hold the tween.</summary>
    public Tween SetUpdate(bool ignoreTimeScale)
    {
        if (_active) _ignoreTimeScale = ignoreTimeScale;
        return this;
    }

    /// <summary>Plays <paramref name="count"/> cycles (-1: for ever). The completion callback runs after the last one.</summary>
    public Tween SetLoops(int count, LoopType type = LoopType.Restart)
    {
        if (!_active) return this;
        _loops = count < 0 ? -1 : Math.Max(count, 1);
        _loopType = type;
        return this;
    }

    /// <summary>Ties the tween to an object: <see cref="Tweens.Kill"/> finds it by that object, and it dies quietly when that engine object is destroyed.</summary>
    public Tween SetTarget(object? target)
    {
        if (_active) _link = target;
        return this;
    }

    public Tween Pause()
    {
        if (_active) _paused = true;
        return this;
    }

    public Tween Play()
    {
        if (_active) _paused = false;
        return this;
    }

    /// <summary>Stops the tween. With <paramref name="complete"/> it first jumps to its end value and runs its completion callback.</summary>
    public void Kill(bool complete = false)
    {
        if (!_active) return;
        if (!complete || TargetGone())
        {
            Deactivate();
            return;
        }
        try
        {
            EnsureStarted();
            Apply(Easing.Evaluate(_ease, FinalProgress()));
            _onUpdate?.Invoke();
            if (_active) Finish();
        }
        catch (Exception e)
        {
            Deactivate();
            Report(e);
        }
    }

    /// <summary>
    /// Plays the tween again from the start, with its settings and callbacks, whether it ended or
    /// still runs: a component that plays the same tween over and over keeps one instead of making
    /// a new one each time. Its start value is read again when it starts.
    /// </summary>
    public Tween Restart()
    {
        _elapsed = 0;
        _zeroCycles = 0;
        _started = false;
        _paused = false;
        if (_active) return this;
        _active = true;
        TweenSystem.instance.Reactivate(this);
        return this;
    }

    /// <summary>Jumps to the end and runs the completion callback; the same as <c>Kill(true)</c>.</summary>
    public void Complete() => Kill(true);

    /// <summary>Reads the start value; called once, when the delay is over.</summary>
    private protected virtual void OnStart()
    {
    }

    /// <summary>Writes the value for eased progress <paramref name="eased"/> (0 start, 1 end; may overshoot).</summary>
    private protected abstract void Apply(float eased);

    /// <summary>Runs at the end, before the completion callback.</summary>
    private protected virtual void OnFinished()
    {
    }

    /// <summary>One frame: the tween takes the scaled or the real frame time, as it was set up.</summary>
    internal void Step(float scaledDeltaTime, float unscaledDeltaTime)
    {
        if (!_active) return;
        if (TargetGone())
        {
            Deactivate();
            return;
        }
        if (_paused) return;
        _elapsed += _ignoreTimeScale ? unscaledDeltaTime : scaledDeltaTime;
        if (_elapsed + EndTolerance < _delay) return;
        try
        {
            EnsureStarted();
            var finished = Progress(_elapsed - _delay, out var progress);
            Apply(Easing.Evaluate(_ease, progress));
            _onUpdate?.Invoke();
            // A callback may have killed it.
            if (finished && _active) Finish();
        }
        catch (Exception e)
        {
            Deactivate();
            Report(e);
        }
    }

    internal bool Concerns(object obj) => Matches(_subject, obj) || Matches(_link, obj);

    /// <summary>Drops the tween without touching anything (engine reset).</summary>
    internal void Drop() => _active = false;

    private static bool Matches(object? candidate, object obj)
    {
        if (candidate is null) return false;
        if (ReferenceEquals(candidate, obj)) return true;
        // Killing an object's tweens includes those of its components, the transform above all.
        return obj is GameObject go && candidate is Component c && ReferenceEquals(OwnerOf(c), go);
    }

    private static GameObject? OwnerOf(Component c)
    {
        try
        {
            return c.gameObject;
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    private void EnsureStarted()
    {
        if (_started) return;
        _started = true;
        OnStart();
    }

    /// <summary>Raw progress of the current cycle (direction applied); true when the last cycle is over.</summary>
    private bool Progress(double time, out float progress)
    {
        long cycle;
        bool finished;
        if (_duration <= 0f)
        {
            // Zero-length cycles: one per step when looping for ever.
            finished = _loops >= 0;
            cycle = finished ? _loops - 1 : _zeroCycles++;
            progress = 1f;
        }
        else if (_loops >= 0 && time + EndTolerance >= (double)_duration * _loops)
        {
            finished = true;
            cycle = _loops - 1;
            progress = 1f;
        }
        else
        {
            finished = false;
            cycle = (long)Math.Floor(time / _duration);
            progress = (float)Math.Clamp((time - (double)cycle * _duration) / _duration, 0.0, 1.0);
        }
        if (_loopType == LoopType.Yoyo && (cycle & 1) == 1) progress = 1f - progress;
        return finished;
    }

    private float FinalProgress()
    {
        long cycle;
        if (_loops >= 0) cycle = _loops - 1;
        else cycle = _duration > 0f ? (long)Math.Floor(Math.Max(_elapsed - _delay, 0.0) / _duration) : _zeroCycles;
        return _loopType == LoopType.Yoyo && (cycle & 1) == 1 ? 0f : 1f;
    }

    private void Finish()
    {
        Deactivate();
        OnFinished();
        _onComplete?.Invoke();
    }

    private void Deactivate()
    {
        if (!_active) return;
        _active = false;
        TweenSystem.instance.OnDeactivated();
    }

    private bool TargetGone() => IsDestroyed(_subject) || IsDestroyed(_link);

    private static bool IsDestroyed(object? obj) => obj is EngineObject eo && eo._destroyed;

    private void Report(Exception e)
    {
        var on = target is EngineObject eo ? $" on '{SafeName(eo)}'" : "";
        Log.Error($"Tween{on} stopped: a callback failed: {e}");
    }

    private static string SafeName(EngineObject obj)
    {
        try
        {
            return obj.name;
        }
        catch (InvalidOperationException)
        {
            return "?";
        }
    }

    private static float ValidSeconds(float seconds, string what)
    {
        if (float.IsFinite(seconds) && seconds >= 0f) return seconds;
        Log.Warning($"Tween {what} {seconds} is not a valid number of seconds; using 0.");
        return 0f;
    }
}

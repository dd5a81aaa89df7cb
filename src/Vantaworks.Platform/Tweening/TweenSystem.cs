namespace Vantaworks.Platform;

/// <summary>
/// Drives every tween and delayed call once per frame, after routines and before late updates.
/// It joins the frame loop when the first tween is made.
/// </summary>
public sealed class TweenSystem : IFrameSystem
{
    internal static readonly TweenSystem instance = new();

    private readonly List<Tween> _tweens = new(64);
    private int _activeCount;
    // Depth of passes walking the list by index: no sweeping under them.
    private int _walking;

    private TweenSystem()
    {
    }

    /// <summary>Late among systems, so tweens get the last word on what they drive before late updates.</summary>
    public int order => SystemOrder.Tweening;

    /// <summary>Tweens and delayed calls that have neither completed nor been killed.</summary>
    public int activeCount => _activeCount;

    internal void Add(Tween tween)
    {
        EnsureRegistered();
        // Long runs of kills between frames would otherwise only be swept at the next update.
        if (_walking == 0 && _tweens.Count >= 256 && _tweens.Count > 2 * _activeCount) Compact();
        _tweens.Add(tween);
        tween._listed = true;
        _activeCount++;
    }

    /// <summary>An ended tween plays again: back in the list unless it is still there.</summary>
    internal void Reactivate(Tween tween)
    {
        if (tween._listed)
        {
            EnsureRegistered();
            _activeCount++;
            return;
        }
        Add(tween);
    }

    internal void OnDeactivated() => _activeCount--;

    /// <summary>Joins the frame loop if not already in it.</summary>
    internal void EnsureRegistered()
    {
        Engine.EnsureSystem(this);
    }

    /// <summary>Kills the tweens that concern <paramref name="target"/> (or all of them when it is null); returns how many.</summary>
    internal int Kill(object? target, bool complete)
    {
        var killed = 0;
        _walking++;
        try
        {
            // Tweens made by completion callbacks in this pass are spared.
            var count = _tweens.Count;
            for (var i = 0; i < count && i < _tweens.Count; i++)
            {
                var t = _tweens[i];
                if (!t._active || (target is not null && !t.Concerns(target))) continue;
                t.Kill(complete);
                killed++;
            }
        }
        finally
        {
            _walking--;
        }
        return killed;
    }

    internal bool IsTweening(object target)
    {
        foreach (var t in _tweens)
        {
            if (t._active && t.Concerns(target)) return true;
        }
        return false;
    }

    void IFrameSystem.OnFixedStep(float step)
    {
    }

    void IFrameSystem.OnFrameUpdate()
    {
        var scaled = Time.deltaTime;
        var unscaled = Time.unscaledDeltaTime;
        _walking++;
        try
        {
            // Tweens made by callbacks during this pass start at the next one.
            var count = _tweens.Count;
            for (var i = 0; i < count && i < _tweens.Count; i++) _tweens[i].Step(scaled, unscaled);
        }
        finally
        {
            _walking--;
        }
        if (_walking == 0) Compact();
    }

    void IFrameSystem.OnFrameEnd()
    {
    }

    void IFrameSystem.OnEngineReset()
    {
        foreach (var t in _tweens)
        {
            t.Drop();
            t._listed = false;
        }
        _tweens.Clear();
        _activeCount = 0;
        Tweens.ResetDefaults();
    }

    private void Compact()
    {
        var w = 0;
        for (var r = 0; r < _tweens.Count; r++)
        {
            var t = _tweens[r];
            if (t._active) _tweens[w++] = t;
            else t._listed = false;
        }
        if (w < _tweens.Count) _tweens.RemoveRange(w, _tweens.Count - w);
    }
}

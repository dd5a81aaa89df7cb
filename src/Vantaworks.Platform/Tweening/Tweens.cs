namespace Vantaworks.Platform;

/// <summary>
/// The tweening library's entry points: number tweens, delayed calls and killing. Tweens of
/// transforms and colours are extension methods on those targets. Tweens belong to no component:
/// they run while their target lives, whatever becomes of the code that started them.
/// </summary>
public static class Tweens
{
    private static Ease _defaultEase = Ease.OutQuad;

    /// <summary>The ease new tweens take (OutQuad unless changed; back to OutQuad on engine reset).</summary>
    public static Ease defaultEase
    {
        get => _defaultEase;
        set
        {
            _defaultEase = value;
            // So that the reset that puts it back reaches us even before the first tween.
            TweenSystem.instance.EnsureRegistered();
        }
    }

    /// <summary>Tweens and delayed calls that have neither completed nor been killed.</summary>
    public static int activeCount => TweenSystem.instance.activeCount;

    /// <summary>Tweens a number from <paramref name="from"/> to <paramref name="to"/>, handing the value to <paramref name="onUpdate"/> at every step (the last one gets exactly <paramref name="to"/>).</summary>
    public static Tween Number(float from, float to, float duration, Action<float> onUpdate)
    {
        if (onUpdate is null)
        {
            Log.Error("Tweens.Number needs a callback to hand the value to; nothing was started.");
            return new DelayedCallTween(0f, null, live: false);
        }
        return new NumberTween(from, to, duration, onUpdate);
    }

    /// <summary>
    /// Runs <paramref name="action"/> once after <paramref name="delay"/> seconds of game time, or of
    /// real time when <paramref name="ignoreTimeScale"/> is true. It never runs inside this call, even with no delay.
    /// </summary>
    public static Tween DelayedCall(float delay, Action action, bool ignoreTimeScale = false)
    {
        if (action is null)
        {
            Log.Error("Tweens.DelayedCall needs an action; nothing was scheduled.");
            return new DelayedCallTween(0f, null, live: false);
        }
        return new DelayedCallTween(delay, action).SetUpdate(ignoreTimeScale);
    }

    /// <summary>
    /// Kills the tweens of <paramref name="target"/> (for a scene object, also those of its
    /// components, such as its transform), completing them first when <paramref name="complete"/>
    /// is true. Returns how many were killed.
    /// </summary>
    public static int Kill(object target, bool complete = false)
    {
        if (target is null) return 0;
        return TweenSystem.instance.Kill(target, complete);
    }

    /// <summary>Kills every tween and delayed call; returns how many.</summary>
    public static int KillAll(bool complete = false) => TweenSystem.instance.Kill(null, complete);

    /// <summary>True when an active tween concerns <paramref name="target"/> (see <see cref="Kill"/>).</summary>
    public static bool IsTweening(object target) => target is not null && TweenSystem.instance.IsTweening(target);

    internal static void ResetDefaults() => _defaultEase = Ease.OutQuad;
}

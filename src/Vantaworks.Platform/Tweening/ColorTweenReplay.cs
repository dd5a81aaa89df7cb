namespace Vantaworks.Platform;

/// <summary>
/// A colour or alpha tween that a component plays again and again on the same target (a fade on
/// every expiry, a tint on every expression): the last tween is restarted instead of a new one
/// made, so the repeat makes no garbage. A new target, duration or kind makes a new tween. Like
/// a fresh tween it reads the start colour when it starts; it has no ease, delay or callback set.
/// </summary>
public sealed class ColorTweenReplay
{
    private ColorTween? _tween;

    /// <summary>Fades only the alpha of <paramref name="target"/> to <paramref name="to"/>.</summary>
    public Tween Alpha(IColorTweenTarget target, float to, float duration) => Play(target, new Color(0f, 0f, 0f, to), true, duration);

    /// <summary>Fades all four channels of <paramref name="target"/> to <paramref name="to"/>.</summary>
    public Tween Color(IColorTweenTarget target, Color to, float duration) => Play(target, to, false, duration);

    private Tween Play(IColorTweenTarget target, Color to, bool alphaOnly, float duration)
    {
        // A running one is stopped as it is, as a new tween would leave the old one behind.
        var last = _tween;
        if (last is not null && ReferenceEquals(last.colorTarget, target) && last.alphaOnly == alphaOnly && last.duration == duration && !IsDestroyed(target))
        {
            if (last.isActive) last.Kill();
            return last.Replay(to);
        }
        var made = alphaOnly ? target.TweenAlpha(to.a, duration) : target.TweenColor(to, duration);
        _tween = made as ColorTween;
        return made;
    }

    private static bool IsDestroyed(IColorTweenTarget target) => target is EngineObject { _destroyed: true };
}

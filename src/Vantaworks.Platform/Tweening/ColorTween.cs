namespace Vantaworks.Platform;

/// <summary>Fades a colour target to a colour, or only its alpha (leaving the other channels to whoever else writes them).</summary>
internal sealed class ColorTween : Tween
{
    private readonly IColorTweenTarget _target;
    private Color _to;
    private readonly bool _alphaOnly;
    private Color _from;

    public ColorTween(IColorTweenTarget target, Color to, bool alphaOnly, float duration)
        : base(duration, target)
    {
        _target = target;
        _to = to;
        _alphaOnly = alphaOnly;
    }

    internal IColorTweenTarget colorTarget => _target;

    internal bool alphaOnly => _alphaOnly;

    /// <summary>Plays again from the target's colour then towards <paramref name="to"/>, as a new tween would.</summary>
    internal Tween Replay(Color to)
    {
        _to = to;
        return Restart();
    }

    private protected override void OnStart() => _from = _target.color;

    private protected override void Apply(float eased)
    {
        if (!_alphaOnly)
        {
            _target.color = TweenMath.Lerp(_from, _to, eased);
            return;
        }
        var c = _target.color;
        c.a = TweenMath.Lerp(_from.a, _to.a, eased);
        _target.color = c;
    }
}

namespace Vantaworks.Platform;

/// <summary>A number from one value to another, handed to a callback at every step.</summary>
internal sealed class NumberTween : Tween
{
    private readonly float _from;
    private readonly float _to;
    private readonly Action<float>? _onValue;

    public NumberTween(float from, float to, float duration, Action<float>? onValue)
        : base(duration, null)
    {
        _from = from;
        _to = to;
        _onValue = onValue;
    }

    private protected override void Apply(float eased) => _onValue?.Invoke(TweenMath.Lerp(_from, _to, eased));
}

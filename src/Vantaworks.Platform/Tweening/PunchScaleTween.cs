namespace Vantaworks.Platform;

/// <summary>Swings the local scale around its start value with a fading sine and ends exactly on it.</summary>
internal sealed class PunchScaleTween : Tween
{
    private readonly Transform _transform;
    private readonly Vector3 _amount;
    private readonly int _swings;
    private Vector3 _from;

    public PunchScaleTween(Transform transform, Vector3 amount, float duration, int swings)
        : base(duration, transform)
    {
        _transform = transform;
        _amount = amount;
        _swings = Math.Max(swings, 1);
    }

    private protected override void OnStart() => _from = _transform.localScale;

    private protected override void Apply(float eased)
    {
        var p = Mathf.Clamp01(eased);
        var k = MathF.Sin(p * _swings * 2f * MathF.PI) * (1f - p);
        _transform.localScale = p >= 1f ? _from : _from + _amount * k;
    }
}

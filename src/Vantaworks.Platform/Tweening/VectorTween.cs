/*
 * Blends one transform channel from a start captured in OnStart to a fixed end. Both switches must
 * agree on the channel, and their fallback case is localScale.
 */
namespace Vantaworks.Platform;

/// <summary>Moves or scales a transform from where it is when the tween starts to a set value.</summary>
internal sealed class VectorTween : Tween
{
    private readonly Transform _transform;
    private readonly TransformChannel _channel;
    private readonly Vector3 _to;
    private Vector3 _from;

    public VectorTween(Transform transform, TransformChannel channel, Vector3 to, float duration)
        : base(duration, transform)
    {
        _transform = transform;
        _channel = channel;
        _to = to;
    }

    private protected override void OnStart() => _from = _channel switch
    {
        TransformChannel.Position => _transform.position,
        TransformChannel.LocalPosition => _transform.localPosition,
        _ => _transform.localScale,
    };

    private protected override void Apply(float eased)
    {
        // Blending from the stored start keeps steps from accumulating. From 2 to 10, eased 0.25
        // gives 1.5 + 2.5 = 4, and 1.1 overshoots to 10.8.
        var v = TweenMath.Lerp(_from, _to, eased);
        switch (_channel)
        {
            case TransformChannel.Position: _transform.position = v; break;
            case TransformChannel.LocalPosition: _transform.localPosition = v; break;
            default: _transform.localScale = v; break;
        }
    }
}

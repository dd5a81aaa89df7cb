namespace Vantaworks.Platform;

/// <summary>
/// Jolts the local position between random points that fade towards the end, then settles exactly
/// on the start. The points come from a seed, so going back and forth (loops, overshooting eases)
/// revisits the same path.
/// </summary>
internal sealed class ShakePositionTween : Tween
{
    private readonly Transform _transform;
    private readonly Vector3 _strength;
    private readonly int _shakes;
    private Vector3 _from;
    private uint _seed;

    public ShakePositionTween(Transform transform, Vector3 strength, float duration, int shakes)
        : base(duration, transform)
    {
        _transform = transform;
        _strength = strength;
        _shakes = Math.Max(shakes, 1);
    }

    private protected override void OnStart()
    {
        _from = _transform.localPosition;
        _seed = (uint)Random.Range(int.MinValue, int.MaxValue);
    }

    private protected override void Apply(float eased)
    {
        var p = Mathf.Clamp01(eased);
        if (p >= 1f)
        {
            _transform.localPosition = _from;
            return;
        }
        // One more point than shakes: the first and the last are the start itself.
        var x = p * (_shakes + 1);
        var k = (int)x;
        _transform.localPosition = _from + TweenMath.Lerp(Point(k), Point(k + 1), x - k);
    }

    private Vector3 Point(int k)
    {
        var n = _shakes + 1;
        if (k <= 0 || k >= n) return Vector3.Zero;
        var fade = 1f - (float)k / n;
        return new Vector3(Noise(k, 0) * _strength.X, Noise(k, 1) * _strength.Y, Noise(k, 2) * _strength.Z) * fade;
    }

    /// <summary>A repeatable value in -1…1 for point <paramref name="k"/> and axis <paramref name="axis"/>.</summary>
    private float Noise(int k, int axis)
    {
        var h = _seed ^ ((uint)k * 0x9E3779B1u) ^ ((uint)(axis + 1) * 0x85EBCA77u);
        h ^= h >> 16;
        h *= 0x7FEB352Du;
        h ^= h >> 15;
        h *= 0x846CA68Bu;
        h ^= h >> 16;
        return (h >> 8) / 16777215f * 2f - 1f;
    }
}
